namespace Ghostlane.Data;

/// <summary>The text languages; the names equal the text table's columns. <c>lastindex</c> means none chosen.</summary>
public enum Language
{
    ko = 0,
    ja = 1,
    zhcn = 2,
    zhtw = 3,
    en = 4,
    lastindex = 5,
}
