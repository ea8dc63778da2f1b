/*
 * Checks the shipped game data as a whole, without starting the game. The data is read once and
 * shared, and the tests either look at its rows directly or build a TableManager from it to use
 * the game's own lookups. The text tests gather keys by group, from fixed lists, table rows,
 * source code and layout files, and then look for each key in the language table. The reference
 * tests do the same for ids that point from one table to another. Most checks collect their
 * problems in a list and fail once at the end, so that one run shows all of them.
 */
using System.Text.RegularExpressions;
using Ghostlane.Data;
using Ghostlane.Protocol.Tables;

namespace Ghostlane.Tests.Data;

/// <summary>Checks the shipped design data: every text the game shows exists in all five languages, and every reference between tables resolves.</summary>
public class ContentTests
{
    /// <summary>
    /// Read on first use and kept for all tests of the class, so no test may change the data.
    /// </summary>
    static readonly Lazy<GameData> Shipped = new(() => GameDataJson.Read(File.ReadAllText(RepoFiles.Path("data", "GameData.json"))));
    static GameData Data => Shipped.Value;

    static readonly string[] Languages = ["ko", "ja", "zhcn", "zhtw", "en"];

    // Unlock kinds whose counter the game keeps; "free" and "gold" are the two others a listed car may use.
    static readonly string[] MissionKinds = ["outofcontrol", "crash", "playgame", "attendance", "stageclear", "3star_clear", "challenge"];

    // Texts looked up by a fixed key.
    static readonly string[] FixedKeys =
    [
        "text_updateapp", "stage_number", "result_title_outofcontrol", "result_title_crash", "TIMEOUT",
        "question_gameexit", "question_review_pre", "question_review", "notenoughgold", "rewardedlimit_reached",
        "rewardedvideo_fail", "sociallogin_question", "sociallogin_fail", "expectedrank_text", "car_collected",
        "top_percent", "challenge_stagenumber", "challenge_stagenumber_final", "challenge_stagecount",
        "challenge_unlock_desc", "title_ranking", "attendanceday", "mission_challenge_complete",
    ];

    // Screen labels: one per control of every screen and popup.
    static readonly string[] ScreenKeys =
    [
        "ui_ok", "ui_yes", "ui_no", "ui_close", "ui_back", "ui_cancel", "ui_loading", "ui_network_wait", "ui_offline", "ui_new",
        "ui_gold", "ui_star", "ui_version", "ui_title_tagline",
        "ui_lobby_race", "ui_lobby_stage", "ui_lobby_car", "ui_lobby_challenge", "ui_lobby_option", "ui_lobby_nickname", "ui_lobby_next",
        "ui_stage_title", "ui_stage_clear", "ui_stage_locked", "ui_stage_locked_desc",
        "ui_car_title", "ui_car_tab_1", "ui_car_tab_2", "ui_car_speed", "ui_car_accel", "ui_car_brake", "ui_car_weight",
        "ui_car_selected", "ui_car_unlock", "ui_car_buy", "ui_car_get", "ui_car_mission", "ui_car_mission_done", "ui_car_price",
        "ui_car_freegold", "ui_car_watch_video", "ui_car_locked", "ui_car_ready", "ui_car_special",
        "ui_hud_lap", "ui_hud_time", "ui_hud_limit", "ui_hud_best", "ui_hud_speed", "ui_hud_go", "ui_hud_ready", "ui_hud_retry",
        "ui_hud_lastlap", "ui_hud_player", "ui_hud_ghost", "ui_hud_fever", "ui_hud_lever",
        "ui_result_clear", "ui_result_timeout", "ui_result_gameover", "ui_result_desc_outofcontrol", "ui_result_desc_crash",
        "ui_result_desc_timeout", "ui_result_newrecord", "ui_result_time", "ui_result_total", "ui_result_reward", "ui_result_retry",
        "ui_result_next", "ui_result_leave", "ui_result_garage", "ui_result_challengelist", "ui_result_continue",
        "ui_result_continue_offer", "ui_result_continue_free", "ui_result_video_x3", "ui_result_share", "ui_result_missions",
        "ui_result_go", "ui_result_tip", "ui_result_challenge_clear", "ui_result_challenge_fail", "ui_result_challenge_next",
        "ui_result_challenge_continue_gold", "ui_result_challenge_continue_video", "ui_result_challenge_restart",
        "ui_pause_title", "ui_pause_resume", "ui_pause_retry", "ui_pause_leave", "ui_pause_record", "ui_pause_norecord",
        "ui_option_title", "ui_option_music", "ui_option_sound", "ui_option_vibration", "ui_option_controller",
        "ui_option_controller_right", "ui_option_controller_left", "ui_option_language", "ui_option_support", "ui_option_on",
        "ui_option_off", "ui_option_account", "ui_option_signin", "ui_option_signedin",
        "ui_language_title", "ui_nickname_title", "ui_nickname_hint",
        "ui_challenge_title", "ui_challenge_start", "ui_challenge_ranking", "ui_challenge_locked", "ui_challenge_updatelater",
        "ui_challenge_best", "ui_challenge_clears",
        "ui_ranking_update", "ui_ranking_place", "ui_ranking_name", "ui_ranking_time", "ui_ranking_empty",
        "ui_daily_title", "ui_daily_desc", "ui_daily_today", "ui_daily_collected",
        "ui_missioncomplete_title", "ui_missioncomplete_car", "ui_missioncomplete_challenge", "ui_missioncomplete_apply",
        "ui_tutorial_title", "ui_tutorial_1", "ui_tutorial_2", "ui_tutorial_3", "ui_tutorial_4", "ui_tutorial_ok",
    ];

    // (key, language) pairs where the text is rightly the same as in English.
    static readonly HashSet<(string Key, string Lang)> SameAsEnglish = [("ui_ok", "ja")];

    /// <summary>
    /// Finds keys given as a string literal, either as the first argument of one of the three calls
    /// (group 1) or as the value assigned to m_TextId (group 2). GetIngameText("ui_ok") yields
    /// ui_ok. A key held in a variable is not seen, and of a joined key such as "tip_" + i just the
    /// literal part would be taken, so built keys belong in KeysOf.
    /// </summary>
    static readonly Regex CodeKey = new(
        @"\b(?:GetIngameText|ToStringValueIngameText|ToStringCostIngameText)\(\s*""([^""]+)""|\bm_TextId\s*=\s*""([^""]+)""",
        RegexOptions.Compiled);

    /// <summary>
    /// The same for JSON, where the property name is quoted. The value needs at least one
    /// character, so a component with an empty m_TextId adds no key.
    /// </summary>
    static readonly Regex LayoutKey = new(@"""m_TextId""\s*:\s*""([^""]+)""", RegexOptions.Compiled);

    /// <summary>
    /// Matches format items and captures the index alone: {0}, {0:F2} and {0,5} all give 0.
    /// </summary>
    static readonly Regex Placeholder = new(@"\{(\d+)(?:[,:][^}]*)?\}", RegexOptions.Compiled);

    /// <summary>The keys of one group, as the game builds them.</summary>
    static IEnumerable<string> KeysOf(string group) => group switch
    {
        "fixed" => FixedKeys,
        "screens" => ScreenKeys,
        "tips" => Enumerable.Range(0, 6).Select(i => "tip_" + i),
        "languages" => Languages.Select(l => "language_" + l),
        "missions" => Data.m_Car.Select(c => c.unlock).Where(MissionKinds.Contains).Distinct()
            .SelectMany(k => k == "challenge" ? new[] { "mission_challenge" } : ["mission_" + k, "mission_" + k + "_complete"])
            .Concat(Data.m_Car.Where(c => c.unlock == "gold").Take(1).Select(_ => "mission_gold")),
        "challenges" => Data.m_Challenge.SelectMany(c => new[]
            { "challenge_" + c.id, "challengemission_" + c.id, "challengemission_" + c.id + "_complete" }),
        "cars" => Data.m_Car.SelectMany(c => new[] { "car_name_" + c.id, "car_desc_" + c.id }),
        "courses" => Data.m_Course.Select(c => "course_name_" + c.id),
        "code" => CodeKeys(),
        "layouts" => LayoutKeys(),
        _ => throw new ArgumentException(group),
    };

    /// <summary>Text keys written as literals in the game's sources.</summary>
    static IEnumerable<string> CodeKeys()
    {
        string src = RepoFiles.Path("src");
        foreach (string file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // Files below obj and bin come from the build and are not sources. The separators on
            // both sides make the test match whole folder names, so a folder called objects is
            // still searched.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
                continue;
            // Exactly one of the two groups takes part in a match, depending on which form was
            // found.
            foreach (Match m in CodeKey.Matches(File.ReadAllText(file)))
                yield return m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
        }
    }

    /// <summary>Text keys that scene and screen files under data/ give their text components.</summary>
    static IEnumerable<string> LayoutKeys()
    {
        foreach (string file in Directory.EnumerateFiles(RepoFiles.Path("data"), "*.json", SearchOption.AllDirectories))
        {
            // These two hold data, not layouts. They are skipped by file name, in whatever folder
            // below data they lie.
            if (System.IO.Path.GetFileName(file) is "GameData.json" or "StoredReplayData.json")
                continue;
            foreach (Match m in LayoutKey.Matches(File.ReadAllText(file)))
                yield return m.Groups[1].Value;
        }
    }

    /// <summary>
    /// Picks the column of a row by its language code. A code without a column throws, so a
    /// language added to the list alone shows up at once.
    /// </summary>
    static string Text(GameData.LanTable row, string lang) => lang switch
    {
        "ko" => row.ko, "ja" => row.ja, "zhcn" => row.zhcn, "zhtw" => row.zhtw, "en" => row.en,
        _ => throw new ArgumentException(lang),
    };

    /// <summary>
    /// Each group is a case of its own, so a failure names the source of the missing key. A new
    /// group needs both a line here and an arm in KeysOf, which throws for names it does not know.
    /// </summary>
    [Theory]
    [InlineData("fixed")]
    [InlineData("screens")]
    [InlineData("tips")]
    [InlineData("languages")]
    [InlineData("missions")]
    [InlineData("challenges")]
    [InlineData("cars")]
    [InlineData("courses")]
    [InlineData("code")]
    [InlineData("layouts")]
    public void EveryKeyOfTheGroupHasATextInAllFiveLanguages(string group)
    {
        var tables = TableManager.FromData(Data);
        var problems = new List<string>();
        // Several sources may name the same key, and Distinct keeps it from being reported twice.
        foreach (string key in KeysOf(group).Distinct())
        {
            var row = tables.GetLanTable(key);
            // A missing row is one problem, not five, and there is no text left to look at.
            if (row == null)
            {
                problems.Add($"{key}: no row");
                continue;
            }
            foreach (string lang in Languages)
                if (string.IsNullOrWhiteSpace(Text(row, lang)))
                    problems.Add($"{key}: {lang} is empty");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void TheMissionGroupCoversEveryCounterAndEveryCompletionText()
    {
        // The group above is derived from the car table; this pins that the derivation sees all seven counters.
        var keys = KeysOf("missions").ToHashSet();
        // A car unlocked by "crash" gives mission_crash and mission_crash_complete. The challenge
        // kind is left out of the loop because KeysOf makes a single key for it,
        // mission_challenge, which is checked on its own below.
        foreach (string kind in MissionKinds.Where(k => k != "challenge"))
        {
            Assert.Contains("mission_" + kind, keys);
            Assert.Contains("mission_" + kind + "_complete", keys);
        }
        Assert.Contains("mission_challenge", keys);
    }

    /// <summary>
    /// A text fails when it equals the English one or holds no character of its language's script.
    /// English is the reference and so is not a case here.
    /// </summary>
    [Theory]
    [InlineData("ko")]
    [InlineData("ja")]
    [InlineData("zhcn")]
    [InlineData("zhtw")]
    public void ALanguageColumnIsTranslatedAndWrittenInItsOwnScript(string lang)
    {
        var problems = new List<string>();
        foreach (var row in Data.m_LanTable.Where(r => r.id != ""))
        {
            string text = Text(row, lang);
            // The exception is tested first, because such a text would fail both checks that
            // follow. It holds for one key in one language: ui_ok may match English in ja but not
            // in ko.
            if (SameAsEnglish.Contains((row.id, lang)))
                continue;
            if (text == row.en)
                problems.Add($"{row.id}: {lang} is a copy of English \"{text}\"");
            else if (!InScript(text, lang))
                problems.Add($"{row.id}: {lang} has no {lang} characters: \"{text}\"");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// One fitting character is enough, so texts that mix in Latin words or numbers pass. Korean
    /// needs a Hangul syllable; Japanese needs kana or a Han character, so a word written in Han
    /// characters alone passes. Both Chinese columns fall to the last arm and share one range.
    /// </summary>
    static bool InScript(string text, string lang) => lang switch
    {
        "ko" => text.Any(c => c is >= '\uAC00' and <= '\uD7A3'),
        "ja" => text.Any(c => c is >= '\u3040' and <= '\u30FF' or >= '\u4E00' and <= '\u9FFF'),
        _ => text.Any(c => c is >= '\u4E00' and <= '\u9FFF'),
    };

    /// <summary>
    /// The game fills these texts by index, so a translation that drops or adds an index would lose
    /// a value or ask for one that is not passed.
    /// </summary>
    [Fact]
    public void EveryTranslationKeepsTheEnglishPlaceholdersAndFormats()
    {
        var problems = new List<string>();
        foreach (var row in Data.m_LanTable.Where(r => r.id != ""))
        {
            var english = Placeholders(row.en);
            foreach (string lang in Languages)
            {
                string text = Text(row, lang);
                // A blank at either end is reported for English too, since the loop runs over all
                // five languages.
                if (text != text.Trim())
                    problems.Add($"{row.id}: {lang} has blanks at an end");
                var own = Placeholders(text);
                // Sets are compared, so a translation may reorder or repeat its values: "{1} /
                // {0}" matches "{0} / {1}". In the message, the doubled braces print as braces
                // around the list.
                if (!own.SetEquals(english))
                    problems.Add($"{row.id}: {lang} has {{{string.Join(",", own.Order())}}}, English {{{string.Join(",", english.Order())}}}");
                try
                {
                    // The result is thrown away; what matters is whether the call throws. Three
                    // arguments cover the indices 0 to 2, so {3} fails here just like an unclosed
                    // brace. The arguments are strings, which ignore a format such as :F2.
                    _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, "x", "y", "z");
                }
                catch (FormatException)
                {
                    problems.Add($"{row.id}: {lang} is not a valid format pattern: \"{text}\"");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The distinct indices used in a text: "{0} {1:00} {0}" gives 0 and 1.
    /// </summary>
    static HashSet<int> Placeholders(string text) => Placeholder.Matches(text).Select(m => int.Parse(m.Groups[1].Value)).ToHashSet();

    [Fact]
    public void TextKeysAreUnique()
    {
        // Grouping names each repeated key once, however many rows share it.
        var duplicates = Data.m_LanTable.GroupBy(r => r.id).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(duplicates);
    }

    /// <summary>Problems of one kind of reference between tables; empty when every reference resolves.</summary>
    static List<string> ReferenceProblems(string kind)
    {
        var t = TableManager.FromData(Data);
        int stages = Data.m_Course.Length;
        var p = new List<string>();
        switch (kind)
        {
            case "stage rows":
                // The lookup takes a stage index counted from 0, not a course id, so the loop runs
                // from 0 to the number of courses less one.
                for (int s = 0; s < stages; s++)
                    if (t.GetCourse(s, 0, false) == null)
                        p.Add($"stage index {s} has no course row");
                break;
            case "course cars":
                foreach (var c in Data.m_Course)
                {
                    // An empty list is reported separately, because the check of the ids below
                    // finds nothing wrong with it.
                    if (c.car.Length == 0)
                        p.Add($"course {c.id} has no car list");
                    p.AddRange(c.car.Where(id => t.GetCar(id) == null).Select(id => $"course {c.id} lists car {id}, which does not exist"));
                }
                break;
            case "course scenes":
                foreach (var c in Data.m_Course)
                    if (!File.Exists(RepoFiles.Path("data", "scenes", c.scene + ".json")))
                        p.Add($"course {c.id}: scene data/scenes/{c.scene}.json does not exist");
                // Comparing the number of distinct scenes with the number of courses shows that
                // some scene is shared, but not which one.
                if (Data.m_Course.Select(c => c.scene).Distinct().Count() != Data.m_Course.Length)
                    p.Add("two courses share a scene");
                break;
            case "challenge stages":
                foreach (var c in Data.m_Challenge)
                {
                    // A wrong number of stages does not end the check; the stages that are there
                    // are still looked up.
                    if (c.stage.Length != 3)
                        p.Add($"challenge {c.id} has {c.stage.Length} stages, the record report carries three");
                    p.AddRange(c.stage.Where(s => t.GetCourse(s, 0, false) == null).Select(s => $"challenge {c.id} names stage {s}, which has no course"));
                }
                break;
            case "challenge cars":
                // For cars of this kind, unlock_base holds the id of the challenge that wins them.
                foreach (var car in Data.m_Car.Where(c => c.unlock == "challenge"))
                    if (t.GetChallenge(car.unlock_base) == null)
                        p.Add($"car {car.id} is won in challenge {car.unlock_base}, which does not exist");
                break;
            case "attendance cars":
                // In rows of type 1 the value is a car id. The other types are skipped here, since
                // their value names no car.
                foreach (var a in Data.m_Attendance.Where(a => a.type == 1))
                    if (t.GetCar(a.value) is not { } car)
                        p.Add($"day {a.day} gives car {a.value}, which does not exist");
                    else if (car.group != 11)
                        p.Add($"day {a.day} gives car {a.value}, which should be a reward car (group 11) so no mission counts it");
                break;
            case "rank stats":
                // Versions below 10 share the statistics stored under version 0, and later ones
                // have their own: version 3 looks up 0, version 12 looks up 12. A mean or
                // deviation of 0 or less is reported as well, as it leaves nothing to rate a time
                // against.
                foreach (var c in Data.m_Course)
                    if (t.GetRankStat(c.id, c.ver < 10 ? 0 : c.ver) is not { } r)
                        p.Add($"course {c.id} version {c.ver} has no time statistics");
                    else if (r.mean <= 0 || r.stdev <= 0)
                        p.Add($"course {c.id}: time statistics {r.mean}/{r.stdev} cannot rate stars");
                break;
            case "matrix rows":
                foreach (string id in new[] { "_SpeedParam", "_AccelParam", "_BrakeParam", "_KineticFrictionParam", "_AngularFrictionParam" })
                    if (t.GetMatrix(id) == null)
                        p.Add($"matrix row {id} is missing");
                break;
            default:
                // A misspelt kind throws here, where an empty list would let the test pass without
                // checking anything.
                throw new ArgumentException(kind);
        }
        return p;
    }

    [Theory]
    [InlineData("stage rows")]
    [InlineData("course cars")]
    [InlineData("course scenes")]
    [InlineData("challenge stages")]
    [InlineData("challenge cars")]
    [InlineData("attendance cars")]
    [InlineData("rank stats")]
    [InlineData("matrix rows")]
    public void EveryReferenceResolves(string kind)
    {
        var problems = ReferenceProblems(kind);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void TheGarageOffersTwentyCarsWithEveryWayOfUnlockingThem()
    {
        // Groups 1 and 2 are the two garage tabs. Cars of other groups do not count towards the
        // twenty.
        var listed = Data.m_Car.Where(c => c.group is 1 or 2).ToList();
        Assert.True(listed.Count >= 20, $"{listed.Count} cars in the garage tabs");
        Assert.Contains(listed, c => c.group == 1);
        Assert.Contains(listed, c => c.group == 2);
        // Car 6 must be there exactly once and cost nothing; Single throws when the id is missing
        // or doubled.
        Assert.Equal("free", Data.m_Car.Single(c => c.id == 6).unlock);
        // Every mission counter, and gold, needs at least one listed car that uses it.
        foreach (string kind in MissionKinds.Append("gold"))
            Assert.Contains(listed, c => c.unlock == kind);
        Assert.Contains(Data.m_Car, c => c.group == 11);
        Assert.Contains(Data.m_Car, c => c.group == 99);
        // A listed car of a kind the game does not know could never be unlocked.
        Assert.All(listed, c => Assert.Contains(c.unlock, MissionKinds.Append("gold").Append("free")));
        // The place within a tab has to be unique, but the same order number may appear once in
        // each tab.
        Assert.Equal(listed.Count, listed.Select(c => (c.group, c.order)).Distinct().Count());
    }

    [Fact]
    public void MissionTargetsCanBeReached()
    {
        int stages = Data.m_Course.Length;
        foreach (var c in Data.m_Car.Where(c => c.group is 1 or 2))
        {
            // The two star and stage counters cannot rise above the number of courses, so with 16
            // courses a target of 17 would be out of reach. The other counters have no such limit
            // and just need a target above 0. A free car has no target to check.
            switch (c.unlock)
            {
                case "stageclear":
                case "3star_clear":
                    Assert.InRange(c.unlock_param, 1, stages);
                    break;
                case "free":
                    break;
                default:
                    Assert.True(c.unlock_param > 0, $"car {c.id} ({c.unlock}) has target {c.unlock_param}");
                    break;
            }
        }
    }

    [Fact]
    public void EveryListedCarReadsInsideTheGarageStatRange()
    {
        // The array holds four pairs of lowest and highest value, in the order speed, accel,
        // brake, weight. Stat i has its pair at 2i and 2i + 1, so brake, stat 2, uses r[4] and
        // r[5]. The order of the stat array below must stay the same.
        var r = Data.m_Const.CarDescValueRange;
        Assert.Equal(8, r.Length);
        for (int i = 0; i < 8; i += 2)
            Assert.True(r[i] < r[i + 1], $"range {i / 2} is {r[i]}..{r[i + 1]}");
        var problems = new List<string>();
        // Only group 99 is left out, so the reward cars of group 11 have to fit the range as well.
        foreach (var c in Data.m_Car.Where(c => c.group != 99))
        {
            int[] stat = [c.speed, c.accel, c.brake, c.weight];
            for (int i = 0; i < 4; i++)
                if (stat[i] < r[2 * i] || stat[i] > r[2 * i + 1])
                    problems.Add($"car {c.id}: stat {i} = {stat[i]} outside {r[2 * i]}..{r[2 * i + 1]}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void ConstantsHoldWhatTheRulesIndex()
    {
        var k = Data.m_Const;
        Assert.Equal(3, k.StageClearReward.Length);
        // Zipping the list with itself moved by one pairs each value with the next: a, b, c gives
        // (a, b) and (b, c). The rewards must rise strictly.
        Assert.True(k.StageClearReward.Zip(k.StageClearReward.Skip(1)).All(p => p.First < p.Second), "more stars must pay more");
        // An empty list would pass the comparison below, because All is true when there are no
        // pairs.
        Assert.NotEmpty(k.ChallengeContinueGold);
        // Equal neighbours are allowed here, unlike in the rewards: 100, 100, 200 passes.
        Assert.True(k.ChallengeContinueGold.Zip(k.ChallengeContinueGold.Skip(1)).All(p => p.First <= p.Second), "later continues must not be cheaper");
        Assert.InRange(k.StarPercentage1, 1, 99);
        Assert.True(k.FeverTime > 0 && k.FeverReward > 0 && k.RewardAdsGold > 0 && k.RewardLimitCount > 0);
        Assert.InRange(k.ReviewStage, 1, Data.m_Course.Length);
        Assert.InRange(k.ReviewStar, 1, 3);
    }

    [Fact]
    public void ChallengesOpenOneAfterAnotherWithinTheStarsThereAre()
    {
        Assert.Contains(Data.m_Challenge, c => c.id == 1001);
        // Each course gives up to three stars, so 16 courses give 48, and a challenge that asks
        // for more could not be opened.
        int max = 3 * Data.m_Course.Length;
        var needs = Data.m_Challenge.Select(c => c.starneeds).ToList();
        Assert.All(needs, n => Assert.InRange(n, 1, max));
        // Strictly rising, so no two challenges open at the same number of stars.
        Assert.True(needs.Zip(needs.Skip(1)).All(p => p.First < p.Second), "star needs must rise in table order: " + string.Join(",", needs));
    }

    [Fact]
    public void AttendanceRunsDayByDayForAtLeastAWeekWithACarDay()
    {
        var days = Data.m_Attendance.Select(a => a.day).ToList();
        Assert.True(days.Count >= 7);
        // The days must be numbered from 1 without gaps or repeats, in table order: 1, 2, 4
        // differs from the expected 1, 2, 3.
        Assert.Equal(Enumerable.Range(1, days.Count), days);
        Assert.Contains(Data.m_Attendance, a => a.type == 1);
        Assert.All(Data.m_Attendance.Where(a => a.type == 0), a => Assert.True(a.value > 0));
    }

    [Fact]
    public void TimeLimitsLeaveRoomAboveTheUsualTime()
    {
        var t = TableManager.FromData(Data);
        var problems = new List<string>();
        foreach (var c in Data.m_Course)
        {
            if (c.lap < 1)
                problems.Add($"course {c.id} has {c.lap} laps");
            // Statistics are picked by the same version rule as in the "rank stats" check. A
            // missing row is passed over here, because that check reports it.
            var r = t.GetRankStat(c.id, c.ver < 10 ? 0 : c.ver);
            // The limit is in seconds and the statistics in milliseconds, hence the factor 1000.
            // With a mean of 40000 and a deviation of 5000, the limit must be at least 50 s;
            // exactly 50 passes.
            if (r != null && c.timeout * 1000 < r.mean + 2 * r.stdev)
                problems.Add($"course {c.id}: limit {c.timeout} s is under the mean {r.mean} ms + 2 × {r.stdev} ms");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
