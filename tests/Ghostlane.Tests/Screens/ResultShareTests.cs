/*
 * Checks the share button of the result popup from the click to the file, along with the pieces it
 * relies on. A click captures the screen as a JPEG in the temporary folder, hands its path to the
 * device's share list and shows a short notice. The other tests call ScreenCapture directly for
 * its file name rule and read the notice texts from the language table.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Tools.ScreenShots;
using Ghostlane.UI;
using SkiaSharp;

namespace Ghostlane.Tests.Screens;

public class ResultShareTests
{
    [Theory]
    [InlineData("result_clear")]
    [InlineData("result_gameover")]
    public void ShareWritesTheScreenAsAJpegAndHandsItToTheShareSheet(string shot)
    {
        using var f = new ScreenRigFixture();
        SampleStates.Open(f.Rig, shot);
        f.Host.RunFor(2.3);
        var popup = f.Screen<PopupResult>();
        var share = f.Button(popup, "Panel/Share");
        var shared = popup.Part<Label>("Panel/Shared")!;
        Assert.False(shared.SceneObject.ActiveSelf);
        f.Click(share);
        // Click already runs one frame; this second one means the share need not finish within the
        // click's own frame.
        f.Host.Frame();

        var (path, mime) = Assert.Single(f.Host.Runtime.Device.Shares);
        Assert.Equal("image/jpeg", mime);
        Assert.Equal(PopupResult.ShareFileName, Path.GetFileName(path));
        Assert.Equal(Path.GetFullPath(RuntimeStorage.Current.Folders.Temporary), Path.GetDirectoryName(Path.GetFullPath(path)));
        var bytes = File.ReadAllBytes(path);
        // A JPEG starts with the bytes FF D8, which shows the format really matches the name and
        // the mime type.
        Assert.True(bytes.Length > 100 && bytes[0] == 0xFF && bytes[1] == 0xD8, "not a JPEG");
        // The first bytes prove little about the rest, so the picture is decoded in full. Its size
        // must equal the display, meaning the whole screen was taken.
        using (var image = SKBitmap.Decode(bytes))
        {
            Assert.NotNull(image);
            Assert.Equal((Display.Width, Display.Height), (image.Width, image.Height));
        }
        // The desktop's share sheet is the clipboard and the file manager: a line says so, then goes.
        Assert.True(shared.SceneObject.ActiveSelf);
        Assert.Equal(StringUtil.GetIngameText("ui_result_shared"), shared.Text);
        f.Host.RunFor(4.5);
        Assert.False(shared.SceneObject.ActiveSelf);

        // A second share replaces the picture rather than piling files up.
        f.Click(share);
        f.Host.Frame();
        Assert.Equal(2, f.Host.Runtime.Device.Shares.Count);
        // Both shares use the one fixed file name, so the second overwrites the first.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.jpg"));
    }

    /// <summary>
    /// A name with a folder part is refused, whether it leads out of the temporary folder or into a
    /// subfolder of it.
    /// </summary>
    [Fact]
    public void AScreenPictureIsAPlainFileNameInTheTemporaryFolder()
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentException>(() => ScreenCapture.SaveJpeg("../outside.jpg"));
        Assert.Throws<ArgumentException>(() => ScreenCapture.SaveJpeg("a/b.jpg"));
        var path = ScreenCapture.SaveJpeg("shot.jpg");
        Assert.NotNull(path);
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void TheShareTextsExistInAllFiveLanguages()
    {
        foreach (var key in new[] { "ui_result_shared", "ui_result_share_failed" })
        {
            var row = TableManager.Instance.GetLanTable(key);
            Assert.NotNull(row);
            string?[] all = [row!.ko, row.ja, row.zhcn, row.zhtw, row.en];
            Assert.All(all, t => Assert.False(string.IsNullOrWhiteSpace(t), key));
            // Five distinct texts are required, so a line copied from one language to another
            // fails even though no text is empty.
            Assert.Equal(5, all.Distinct().Count());
        }
    }
}
