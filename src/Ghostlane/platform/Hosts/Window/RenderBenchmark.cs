using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Ghostlane.Platform;

/// <summary>Frame timing for the render benchmark: the game's own frames, and the same meshes drawn by a bare Raylib loop.</summary>
public static class RenderBenchmark
{
    /// <summary>Resizes the window and waits until the window system has applied it.</summary>
    public static void SetWindowSize(WindowHost host, int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        for (var i = 0; i < 100 && (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height); i++)
        {
            Raylib.PollInputEvents();
            Thread.Sleep(10);
        }
        host.Runtime.Display.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>Runs one game frame as the window loop does (update, draw, swap).</summary>
    public static void Frame(WindowHost host, double dt)
    {
        GameRuntime.Current = host.Runtime;
        host.Runtime.RunFrame(dt);
        Raylib.EndDrawing();
    }

    /// <summary>Milliseconds per game frame over <paramref name="frames"/> frames, uncapped: wall time, and processor time of all the process's threads (the software rasteriser's included).</summary>
    public static (double Ms, double CpuMs) GameFrameMs(WindowHost host, int frames)
    {
        Raylib.SetTargetFPS(0);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) Frame(host, 1 / 60.0);
        return (sw.Elapsed.TotalMilliseconds / frames, (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames);
    }

    /// <summary>Forces the surfaces' shading per vertex (true) or per pixel (false), or leaves it to the renderer (none).</summary>
    public static void SetVertexShading(WindowHost host, bool? perVertex)
    {
        if (host.Runtime.Renderer is RaylibRenderer r) r.ForcedVertexLit = perVertex;
    }

    /// <summary>Makes the renderer draw the shadow map every frame, as a race does, though the benchmark's frame stands still.</summary>
    public static void SetShadowMapRedraw(WindowHost host, bool always)
    {
        if (host.Runtime.Renderer is RaylibRenderer r) r.RedrawShadowMapAlways = always;
    }

    /// <summary>Whether the window's frames are rasterised on the processor.</summary>
    public static bool Software(WindowHost host) => (host.Runtime.Renderer as RaylibRenderer)?.SoftwareRasteriser ?? false;

    /// <summary>Whether the game's renderer shades its surfaces per vertex now.</summary>
    public static bool VertexShading(WindowHost host) => (host.Runtime.Renderer as RaylibRenderer)?.VertexLit ?? false;

    /// <summary>Whether frames draw the interface over the picture (on unless the benchmark takes it out).</summary>
    public static bool Interface
    {
        get => !UiPainter.Skip;
        set => UiPainter.Skip = !value;
    }

    /// <summary>Draw calls of the game's last frame.</summary>
    public static int LastDrawCalls(WindowHost host) => (host.Runtime.Renderer as RaylibRenderer)?.DrawCalls ?? 0;

    /// <summary>
    /// Milliseconds per frame of a bare loop: clear, Raylib's own default material, the solid meshes and camera of the
    /// game's last frame, swap. No shadows, sky, fog, translucency, post effects or interface.
    /// </summary>
    public static (double Ms, double CpuMs) BareFrameMs(WindowHost host, int frames)
    {
        if (host.Runtime.Renderer is not RaylibRenderer r) return (double.NaN, double.NaN);
        var draws = r.LastOpaque.ToList();
        var cam = r.LastCamera;
        var material = Raylib.LoadMaterialDefault();
        Raylib.SetTargetFPS(0);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(120, 160, 220, 255));
            Raylib.BeginMode3D(cam);
            foreach (var (mesh, model, color) in draws)
            {
                unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Color = color; }
                Raylib.DrawMesh(mesh, material, model);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        return (sw.Elapsed.TotalMilliseconds / frames, (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames);
    }

    /// <summary>Triangles of the solid meshes in the bare loop.</summary>
    public static long BareTriangles(WindowHost host) => (host.Runtime.Renderer as RaylibRenderer)?.LastOpaque.Sum(d => (long)d.Mesh.TriangleCount) ?? 0;

    /// <summary>Solid meshes in the bare loop.</summary>
    public static int BareDrawCount(WindowHost host) => (host.Runtime.Renderer as RaylibRenderer)?.LastOpaque.Count ?? 0;

    public static void Screenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    internal static Vector2 Size => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
}
