using Ghostlane.Data;

namespace Ghostlane.UI;

/// <summary>The localised name of a stage: its course row's "course_name_" text.</summary>
public static class CourseTexts
{
    public static string Name(int stage)
    {
        var row = TableManager.Instance.GetCourse(stage, 0, false);
        if (row == null) return "";
        var key = "course_name_" + row.id.ToString(StringUtil.Culture);
        return StringUtil.GetIngameText(key);
    }
}
