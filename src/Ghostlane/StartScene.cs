using System.Numerics;
using Ghostlane.Audio;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane;

/// <summary>Builds the main scene the game starts in: the controller, the sound manager, a camera over a course backdrop and the status labels.</summary>
public static class StartScene
{
    public static GameMain Build(GameRuntime runtime, GameOptions options)
    {
        GameRuntime.Current = runtime;
        var sounds = new SceneObject("SoundManager");
        sounds.AddComponent<SoundManager>();

        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50;
        camera.FarClip = 2000;
        camera.BackgroundColor = new Color(0.42f, 0.62f, 0.86f);
        cameraObject.Transform.Position = new Vector3(0, 60, -90);
        cameraObject.Transform.LookAt(new Vector3(0, 0, 20), Vector3.UnitY);

        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshDisplay>().Mesh = Mesh.Box(new Vector3(400, 1, 400));
        ground.AddComponent<MeshRenderer>().SharedMaterials.Add(new Material("grass") { Color = new Color(0.32f, 0.58f, 0.3f) });
        ground.Transform.Position = new Vector3(0, -1.5f, 0);
        for (var i = 0; i < 2; i++)
        {
            var lane = new SceneObject("Lane" + i);
            lane.AddComponent<MeshDisplay>().Mesh = Mesh.Box(new Vector3(3, 0.3f, 120));
            lane.AddComponent<MeshRenderer>().SharedMaterials.Add(new Material("road") { Color = new Color(0.16f, 0.17f, 0.2f) });
            lane.Transform.Position = new Vector3(i == 0 ? -2 : 2, -0.9f, 20);
            var car = new SceneObject(i == 0 ? "GhostMarker" : "PlayerMarker");
            car.AddComponent<MeshDisplay>().Mesh = Mesh.Box(new Vector3(1.6f, 1, 3));
            car.AddComponent<MeshRenderer>().SharedMaterials.Add(new Material("car") { Color = i == 0 ? new Color(0.55f, 0.75f, 1f, 0.6f) : new Color(0.9f, 0.15f, 0.12f) });
            car.Transform.Position = new Vector3(i == 0 ? -2 : 2, -0.2f, -20);
        }

        var ui = new SceneObject("Status");
        var panel = ui.AddComponent<StatusPanel>();
        panel.m_Title = Child(ui, "Title");
        panel.m_State = Child(ui, "State");
        panel.m_Count = Child(ui, "Count", new Color(1f, 0.85f, 0.2f));
        panel.m_Hint = Child(ui, "Hint", new Color(1, 1, 1, 0.85f));
        panel.m_Fps = Child(ui, "Fps", new Color(1, 1, 1, 0.7f));

        var mainObject = new SceneObject("GameMain");
        mainObject.SetActive(false);
        var main = mainObject.AddComponent<GameMain>();
        main.m_DontDestroyObjects.AddRange([mainObject, sounds, cameraObject, ui]);
        if (options.Countdown) mainObject.AddComponent<CountdownStarter>();
        mainObject.SetActive(true);
        StartInterface.Build(main);

        if (!string.IsNullOrEmpty(options.Backdrop)) runtime.Scenes.LoadAsync(options.Backdrop, holdActivation: false);
        return main;
    }

    private static Label Child(SceneObject parent, string name, Color? color = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        var l = o.AddComponent<Label>();
        if (color != null) l.Color = color.Value;
        return l;
    }
}
