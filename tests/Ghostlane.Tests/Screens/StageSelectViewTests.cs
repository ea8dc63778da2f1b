/*
 * Checks that the stage list opens scrolled to the stages that matter, for tall and wide windows
 * and for differing progress. Each case starts an offline game, writes records for the first
 * stages, reopens the stage screen and compares the slots' world rectangles with the scroll
 * view's.
 */
using System.Numerics;
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Tests.TestSupport;
using Ghostlane.Race;
using Ghostlane.UI;

namespace Ghostlane.Tests.Screens;

public class StageSelectViewTests
{
    /// <summary>
    /// Corners 0 and 1 share a vertical edge; taking the smaller and larger Y gives bottom and top
    /// whichever comes first.
    /// </summary>
    private static (float Bottom, float Top) Vertical(UiRect r)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        r.GetWorldCorners(c);
        return (MathF.Min(c[0].Y, c[1].Y), MathF.Max(c[0].Y, c[1].Y));
    }

    // Wide windows used to open the list two rows below the stage to race; both shapes must show it.
    [Theory]
    [InlineData(720, 1280, 0)]
    [InlineData(720, 1280, 4)]
    [InlineData(720, 1280, 9)]
    [InlineData(720, 1280, 15)]
    [InlineData(720, 1280, 16)]
    [InlineData(1280, 720, 0)]
    [InlineData(720, 1280, 1)]
    [InlineData(1280, 720, 1)]
    [InlineData(1280, 720, 4)]
    [InlineData(1280, 720, 9)]
    [InlineData(1280, 720, 15)]
    [InlineData(1280, 720, 16)]
    public void TheStageToRaceAndTheFirstLockedOneOpenInView(int w, int h, int cleared)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Width = w, Height = h });
        var (main, screens) = OfflineGame.Start(host);
        var courses = TableManager.Instance.m_Course.Count;
        Assert.True(courses >= 12, "a list long enough to scroll: " + courses);
        // A case that asks for more cleared stages than the table holds becomes the case with
        // every stage cleared.
        cleared = Math.Min(cleared, courses);
        main.m_TrackRecord.Clear();
        for (var i = 0; i < cleared; i++) GameMain.SetStageValue(main.m_TrackRecord, i, 40f + i);
        // The records are written before the screen opens, so the opening position is chosen from
        // this progress and not from an earlier one.
        screens.AllClose();
        screens.Open(ScreenNames.SceneStage);
        host.RunFor(0.5);

        var stage = screens.GetScene<SceneStage>()!;
        var list = stage.m_ScrollRect!;
        Assert.True(list.Overflow > 0, "the list scrolls at " + w + "x" + h);
        var view = Vertical(list.GetComponent<UiRect>()!);
        var slots = stage.m_ListRoot!.SceneObject.GetComponentsInChildren<UIStageSlot>();
        Assert.Equal(courses, slots.Count);
        // The stage to race and the first locked one; with every stage open, the last one.
        var wanted = cleared + 1 < courses ? new List<int> { main.GetLastTrack(), cleared + 1 } : new List<int> { courses - 1 };
        // Ids count from zero: with 4 cleared, the first locked stage is id 5, printed as stage 6
        // in the failure message.
        foreach (var id in wanted)
        {
            var slot = slots.Single(s => s.m_Id == id);
            var (bottom, top) = Vertical(slot.m_Root!);
            // The whole slot must lie inside the view, with half a unit allowed for rounding.
            Assert.True(bottom >= view.Bottom - 0.5f && top <= view.Top + 0.5f,
                $"stage {id + 1} at {bottom:0}..{top:0}, view {view.Bottom:0}..{view.Top:0}, position {list.VerticalPosition:0.000}");
        }
    }
}
