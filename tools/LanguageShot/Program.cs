using Ghostlane.Data;
using Ghostlane.Platform;

// Opens the game window and draws the same texts of the design data in each of the five languages, one band per
// language from the top, then saves a screenshot:  LanguageShot --screenshot PATH [--seconds N]
// Exit codes: 0 written, 2 bad arguments, 3 no window could be opened.
string? shot = null;
double seconds = 1.5;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--screenshot" && i + 1 < args.Length) shot = args[++i];
    else if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
    else
    {
        Console.Error.WriteLine("usage: LanguageShot --screenshot PATH [--seconds N]");
        return 2;
    }
}
if (shot == null)
{
    Console.Error.WriteLine("usage: LanguageShot --screenshot PATH [--seconds N]");
    return 2;
}

using var host = new WindowHost(new WindowOptions { Title = "Ghostlane texts", Seconds = seconds, ScreenshotPath = shot, Seed = 1 });
try
{
    host.Open();
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine(e.Message);
    return 3;
}

Language[] languages = [Language.ko, Language.ja, Language.zhcn, Language.zhtw, Language.en];
string[] keys = ["language_{0}", "question_gameexit", "stage_number"];
var bands = new SceneObject("Bands").AddComponent<Ghostlane.Tools.LanguageShot.LanguageBands>();
bands.m_Bands = languages.Select(_ => new List<Label>()).ToArray();
for (int l = 0; l < languages.Length; l++)
{
    StringUtil.CurrentLanguage = languages[l];
    for (int k = 0; k < keys.Length; k++)
    {
        string key = string.Format(System.Globalization.CultureInfo.InvariantCulture, keys[k], languages[l]);
        string text = key == "stage_number" ? StringUtil.ToStringValueIngameText(key, 7) : StringUtil.GetIngameText(key);
        var o = new SceneObject($"{languages[l]}_{k}");
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = k == 0 ? 34f : 26f;
        label.Color = k == 0 ? new Color(1f, 0.85f, 0.3f, 1f) : Color.White;
        bands.m_Bands[l].Add(label);
        Console.WriteLine($"{languages[l]}: {text}");
    }
}
host.Run();
return File.Exists(shot) ? 0 : 1;
