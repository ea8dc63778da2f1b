/*
 * Builds a System.CommandLine root command from declared options and copies a parse of it into a
 * GameOptions. The constructor runs the caller's callback, in which Flag, Text and Number each
 * store an option with the action that applies its value. Only then are the options added to the
 * root, so one declared later would not be parsed.
 */
using System.CommandLine;
using System.Globalization;

namespace Ghostlane;

/// <summary>The game's root command, built from the options table in <see cref="GameOptions"/>, and the binding of a parse back to options.</summary>
internal sealed class GameOptionTable
{
    /// <summary>
    /// Bind applies these in declaration order, so if two options set the same property, the later
    /// declaration wins.
    /// </summary>
    readonly List<(Option Option, Action<ParseResult, GameOptions> Apply)> m_Options = new();

    public GameOptionTable(Action<GameOptionTable> declare)
    {
        Root = new RootCommand("Ghostlane: a slot-car racing game. In the window Space, Up or W is full throttle, the digits 1 to 9 "
            + "are throttle levels 0.1 to 0.9, Escape is back, F11 toggles full screen.");
        declare(this);
        foreach (var (option, _) in m_Options) Root.Options.Add(option);
        // Does nothing itself: GameOptions.Invoke compares a result's action with this one to tell
        // a game run from --help or --version.
        Root.SetAction(_ => 0);
    }

    public RootCommand Root { get; }

    public IReadOnlyList<string> Names => m_Options.Select(o => o.Option.Name).ToList();

    public void Flag(string name, string help, Action<GameOptions> set)
    {
        var option = new Option<bool>(name) { Description = help, Arity = ArgumentArity.Zero };
        m_Options.Add((option, (r, o) => { if (r.GetValue(option)) set(o); }));
    }

    public void Text(string name, string valueName, string help, Action<GameOptions, string> set, Func<string, string?>? check = null)
    {
        var option = new Option<string>(name) { Description = help, HelpName = valueName };
        if (check != null)
            option.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<string>() is { } v && check(v) is { } message) r.AddError(message);
            });
        // An option not given is skipped, so without --backdrop the property keeps its initial
        // course_01.
        m_Options.Add((option, (r, o) => { if (r.GetResult(option) is { Implicit: false } && r.GetValue(option) is { } v) set(o, v); }));
    }

    /// <summary>A positive number, read the same in every locale.</summary>
    public void Number(string name, string valueName, string help, Action<GameOptions, double> set)
    {
        var option = new Option<double>(name)
        {
            Description = help,
            HelpName = valueName,
            CustomParser = a =>
            {
                var token = a.Tokens.Count > 0 ? a.Tokens[0].Value : "";
                // NaN fails v > 0 and infinity fails IsFinite; "1,5" is refused because the style
                // allows no thousands separator.
                if (double.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && double.IsFinite(v)) return v;
                a.AddError($"{name} needs a positive number, not '{token}'");
                return 0;
            },
        };
        m_Options.Add((option, (r, o) => { if (r.GetResult(option) is { Implicit: false }) set(o, r.GetValue(option)); }));
    }

    public GameOptions Bind(ParseResult result)
    {
        var o = new GameOptions();
        foreach (var e in result.Errors) o.Errors.Add(e.Message);
        // After an error no option is applied, so the 0 a refused number returns never reaches a
        // property.
        if (o.Errors.Count > 0) return o;
        foreach (var (_, apply) in m_Options) apply(result, o);
        return o;
    }
}
