using Ghostlane.Data;

namespace Ghostlane.UI;

/// <summary>The localised name of a stage: its course row's "course_name_" text.</summary>
public static class CourseTexts
{
    public static string Name(int stage)
    {
        var row = TableManager.Instance.GetCourse(stage, 0, false);
        return row == null ? "" : StringUtil.GetIngameText("course_name_" + row.id);
    }
}
