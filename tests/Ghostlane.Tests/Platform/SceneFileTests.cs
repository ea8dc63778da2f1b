using System.Numerics;
using System.Text.Json.Nodes;
using Ghostlane.Platform;
using Ghostlane.Tests.TestSupport;

namespace Ghostlane.Tests.Platform;

public class SceneFileTests
{
    private const string Good = """
    { "name": "t", "objects": [
      { "name": "Car", "position": [1,2,3], "rotation": [0,90,0], "scale": [2,2,2], "layer": 3,
        "components": [ { "type": "Wired", "fields": {
            "m_Count": 4, "m_Speed": 1.5, "m_Label": "x", "m_Flag": true, "m_Point": [1,0,0],
            "m_Points": [[0,0,0],[0,0,50]], "m_Ids": [2,12],
            "m_Target": {"ref":"Car/Body"}, "m_TargetTransform": {"ref":"Car/Body"},
            "m_Other": {"ref":"Car/Body", "component":"Wired"},
            "m_Lights": [{"ref":"Car/Body/Light"}],
            "m_Rows": [{"id": 1, "name": "a"}] } } ],
        "children": [
          { "name": "Body", "active": true, "components": [ { "type": "Wired" } ],
            "children": [ { "name": "Light", "active": false } ] } ] } ],
      "summary": { "laps": 3 } }
    """;

    private static SceneDocument Parse(string json) => SceneFile.ParseText("t.json", JsonNode.Parse(json)!.AsObject());

    [Fact]
    public void AFileBuildsObjectsComponentsFieldsAndReferences()
    {
        using var host = new HeadlessHost();
        var car = SceneFile.Build(Parse(Good), SceneObject.CreateTemplate)[0];
        var w = car.GetComponent<Wired>()!;
        var body = car.Transform.Find("Body")!.SceneObject;
        Assert.Equal(new Vector3(1, 2, 3), car.Transform.LocalPosition);
        Assert.Equal(3, car.Layer);
        Assert.Equal(90f, car.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal((4, 1.5f, "x", true), (w.m_Count, w.m_Speed, w.m_Label, w.m_Flag));
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 50) }, w.m_Points);
        Assert.Equal(new[] { 2, 12 }, w.m_Ids);
        Assert.Same(body, w.m_Target);
        Assert.Same(body.Transform, w.m_TargetTransform);
        Assert.Same(body.GetComponent<Wired>(), w.m_Other);
        Assert.False(Assert.Single(w.m_Lights).ActiveSelf);
        Assert.Equal("a", Assert.Single(w.m_Rows).name);
    }

    [Theory]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"NoSuchType"}]}]}""", "A", "type")]
    [InlineData("""{"objects":[{"name":"A","children":[{"name":"B","components":[{"type":"Wired","fields":{"m_Nope":1}}]}]}]}""", "A/B", "Wired.m_Nope")]
    [InlineData("""{"objects":[{"name":"A","colour":1}]}""", "A", "colour")]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"Wired","fields":{"m_Count":1.5}}]}]}""", "A", "Wired.m_Count")]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"Wired","fields":{"m_Target":{"ref":"A/Missing"}}}]}]}""", "A", "Wired.m_Target")]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"Wired","fields":{"m_Point":[1,2]}}]}]}""", "A", "Wired.m_Point")]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"Wired","fields":{"m_Rows":[{"id":1,"colour":2}]}}]}]}""", "A", "Wired.m_Rows[0].colour")]
    [InlineData("""{"objects":[],"extra":1}""", "", "extra")]
    public void ABrokenFileIsALoadErrorNamingObjectAndField(string json, string objectPath, string field)
    {
        var e = Assert.Throws<SceneFileException>(() => Parse(json));
        Assert.Equal(objectPath, e.ObjectPath);
        Assert.Equal(field, e.Field);
        Assert.Contains("t.json", e.Message);
    }

    [Fact]
    public void InstantiateCopiesDeeplyAndRemapsReferencesInsideTheTemplate()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("Outside");
        var template = SceneFile.Build(Parse(Good), SceneObject.CreateTemplate)[0];
        template.GetComponent<Wired>()!.m_Rows.Clear();
        template.Transform.Find("Body")!.SceneObject.GetComponent<Wired>()!.m_Target = outside;
        var parent = new SceneObject("Hud");
        var copy = Objects.Instantiate(template, parent.Transform);
        var w = copy.GetComponent<Wired>()!;
        var body = copy.Transform.Find("Body")!.SceneObject;
        Assert.NotSame(template, copy);
        Assert.Same(body, w.m_Target);
        Assert.Same(body.GetComponent<Wired>(), w.m_Other);
        Assert.Same(copy.Transform.Find("Body/Light")!.SceneObject, w.m_Lights[0]);
        Assert.NotSame(template.GetComponent<Wired>()!.m_Points, w.m_Points);
        Assert.Equal(template.GetComponent<Wired>()!.m_Points, w.m_Points);
        // A reference leaving the template is kept.
        Assert.Same(outside, body.GetComponent<Wired>()!.m_Target);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(template.ActiveInHierarchy);
        Assert.Equal(4, w.m_Count);
    }

    [Fact]
    public void CopyHooksRunInsideInstantiateAndTheFirstFrameNext()
    {
        using var host = new HeadlessHost();
        var ev = new List<string>();
        var template = SceneObject.CreateTemplate("Tag");
        var rec = template.AddComponent<Recorder>();
        rec.m_Events = ev;
        Assert.Empty(ev);
        var copy = Objects.Instantiate(template);
        // Lists are copied with the component, so the copy records into its own list.
        var copied = copy.GetComponent<Recorder>()!.m_Events!;
        Assert.NotSame(ev, copied);
        Assert.Equal(new[] { "create@0", "activate@0" }, copied);
        host.Frame();
        Assert.Equal("first@1", copied[2]);
        Assert.Empty(ev);

        template.SetActive(false);
        var hidden = Objects.Instantiate(template);
        Assert.Empty(hidden.GetComponent<Recorder>()!.m_Events!);
        Assert.False(hidden.ActiveSelf);
    }

    [Fact]
    public void ShippedScenesAndTemplatesAllLoad()
    {
        var folder = SceneFile.DataFolder;
        var files = new[] { "scenes", "templates" }
            .Select(d => Path.Combine(folder, d))
            .Where(Directory.Exists)
            .SelectMany(d => Directory.GetFiles(d, "*.json"))
            .ToArray();
        foreach (var f in files)
        {
            var doc = SceneFile.Parse(f);
            Assert.True(doc.RootCount > 0, f);
        }
    }
}
