/*
 * Checks the palettes at three levels: the lookup by setting name, the contrast between and within
 * palettes, and the setting names stored in the course files. The last ties the data to the code,
 * because the lookup answers an unknown name with the park and would hide a misspelt one.
 */
using System.Text.Json.Nodes;
using Ghostlane.Platform;
using Ghostlane.Tracks;

namespace Ghostlane.Tests.View;

public class CoursePaletteTests
{
    [Theory]
    [InlineData("park", "park", false)]
    [InlineData("canyon", "canyon", false)]
    [InlineData("snow pass", "snow pass", false)]
    [InlineData("night city", "night city", true)]
    [InlineData("Harbour", "harbour", false)]
    [InlineData(" carnival ", "carnival", false)]
    [InlineData("moon base", "park", false)]
    [InlineData(null, "park", false)]
    public void EverySettingHasItsPaletteAndAnUnknownOneFallsBackToThePark(string? setting, string expected, bool night)
    {
        var p = CoursePalette.For(setting);
        Assert.Equal(expected, p.Setting);
        Assert.Equal(night, p.Night);
    }

    [Fact]
    public void TheSixPalettesDifferInSkyAndGround()
    {
        var palettes = CoursePalette.Settings.Select(CoursePalette.For).ToList();
        Assert.Equal(6, palettes.Select(p => p.Sky).Distinct().Count());
        Assert.Equal(6, palettes.Select(p => p.Ground).Distinct().Count());
        // The road stays darker than its border everywhere, so the lanes read.
        Assert.All(palettes, p => Assert.True(Luma(p.Road) < Luma(p.Border), p.Setting));
    }

    [Fact]
    public void EveryCourseFileNamesAKnownSetting()
    {
        // The files are found by pattern, so a new course is covered without editing the test; the
        // check for an empty list keeps the loop from passing on nothing.
        var files = Directory.GetFiles(Path.Combine(SceneFile.DataFolder, "scenes"), "course_*.json");
        Assert.NotEmpty(files);
        foreach (var f in files)
        {
            var setting = (string?)JsonNode.Parse(File.ReadAllText(f))?["summary"]?["setting"];
            Assert.Contains(setting, CoursePalette.Settings);
        }
    }

    /// <summary>
    /// The weights add up to 1, so a grey keeps its own level: 0.5 in all three channels gives 0.5.
    /// </summary>
    private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
}
