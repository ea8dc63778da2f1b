using System.Diagnostics;
using System.Globalization;
using System.Text;
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Replay;
using Ghostlane.Protocol.Tables;
using Ghostlane.Tools.DriverBot;
using Ghostlane.Tools.ReplayGen;
using Ghostlane.Tools.SheetImport;

// Generates the built-in ghosts and the finishing-time statistics from bot races on the real courses:
//   ReplayGen [--ghosts N] [--drivers M] [--lowest SKILL] [--seed S] [--budget RACES] [--dry]
// The bot first learns each course lane for each car (over the scene's laps; its lever profile is per lap position) (RACES headless races), then every course row races M drivers on the player's lane (skills evenly from 1 down to SKILL) for the Rank_Stat
// mean and deviation, and N of them on each lane become built-in ghosts. Writes data/StoredReplayData.json,
// the Rank_Stat table and the course time limits (mean + 2 deviations, up to 5 s) of data/sheets/GameData.html, and
// re-imports data/GameData.json.
int ghosts = 4, drivers = 10, seed = 1, budget = 160;
float lowest = 0.5f;
bool dry = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--ghosts": ghosts = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--drivers": drivers = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--lowest": lowest = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--budget": budget = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--dry": dry = true; break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}");
            return 2;
    }
}
ghosts = Math.Clamp(ghosts, 1, drivers);

string root = ProfileBook.RepositoryRoot();
string dataDir = Path.Combine(root, "data");
// Race the course files of the working tree, not the copy made at build time.
SceneFile.DataFolder = dataDir;
var utf8 = new UTF8Encoding(false);
string sheetPath = Path.Combine(dataDir, "sheets", "GameData.html");
GameData data = GameDataJson.Read(File.ReadAllText(Path.Combine(dataDir, "GameData.json"), Encoding.UTF8));

var plans = new List<BotRunPlan>();
foreach (var course in data.m_Course.OrderBy(c => c.id))
{
    if (!File.Exists(Path.Combine(dataDir, "scenes", course.scene + ".json")))
    {
        Console.Error.WriteLine($"course {course.id}: scene {course.scene} not found, no ghosts");
        continue;
    }
    int[] cars = course.car.Length > 0 ? course.car : [6];
    for (int lane = 0; lane < 2; lane++)
    {
        int count = lane == 1 ? drivers : ghosts;
        for (int k = 0; k < count; k++)
        {
            // Ghost runs are spread over the whole skill range; the player's lane races every driver.
            int index = lane == 1 ? k : (int)Math.Round((double)k * (drivers - 1) / Math.Max(1, ghosts - 1));
            // HashCode is seeded per process; a fixed mix keeps the set the same on every run.
            int runSeed = (int)((((uint)seed * 73856093u) ^ ((uint)course.id * 19349663u) ^ ((uint)lane * 83492791u) ^ ((uint)index * 2654435761u)) & 0x7FFFFFFF);
            int carId = cars[(index + lane) % cars.Length];
            plans.Add(new BotRunPlan(course, lane, index, BotRunPlan.SkillOf(index, drivers, lowest), runSeed, carId,
                BotRunPlan.StatsFor(data, course, carId)));
        }
    }
}

var watch = Stopwatch.StartNew();
var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
// The best lever profile depends on the car (its weight above all), so the bot learns each course lane per car.
var learn = plans.Select(p => (p.Course.scene, p.Lane, p.Stats)).Distinct().ToList();
var bestProfiles = new System.Collections.Concurrent.ConcurrentDictionary<(string, int, CarStats), LeverProfile?>();
var evenOnly = new System.Collections.Concurrent.ConcurrentDictionary<(string, int, CarStats), bool>();
Parallel.ForEach(learn, parallel, key =>
{
    var driver = new Driver(key.scene, key.Lane, key.Stats, seed);
    var (profile, run) = driver.Optimize(budget);
    if (run == null)
    {
        // A twitchy car needs more backing off than the first budget allows.
        driver = new Driver(key.scene, key.Lane, key.Stats, seed + 1);
        (profile, run) = driver.Optimize(budget * 3);
    }
    if (run == null)
    {
        // Last resort: the fastest even lever that finishes, so every course lane still gets its ghosts.
        float length = driver.Info.LaneLength[key.Lane == 0 ? 0 : 1];
        for (int tenth = 9; tenth >= 1 && run == null; tenth--)
        {
            var flat = LeverProfile.Flat(length, Driver.SegmentLength, tenth / 10f);
            var r = HeadlessRace.Run(key.scene, key.Lane, flat, key.Stats, seed);
            if (r.Finished)
                (profile, run) = (flat, r);
        }
        if (run != null)
        {
            evenOnly[key] = true;
            Console.Error.WriteLine($"{key.scene} lane {key.Lane} car {key.Stats.CarId}: the bot only finishes with an even lever of {profile.Levers[0]:F1}");
        }
    }
    bestProfiles[key] = run != null ? profile : null;
});
Console.WriteLine($"learned {learn.Count} course lanes per car in {watch.Elapsed.TotalSeconds:F1} s");
var runs = new RaceRun?[plans.Count];
var used = new float[plans.Count];
Parallel.For(0, plans.Count, parallel, j =>
{
    var p = plans[j];
    LeverProfile? best = bestProfiles[(p.Course.scene, p.Lane, p.Stats)];
    if (best == null || evenOnly.ContainsKey((p.Course.scene, p.Lane, p.Stats)))
    {
        // The course's next car that the bot drives well takes this driver's place; an even lever is the last resort.
        int[] cars = p.Course.car.Length > 0 ? p.Course.car : [6];
        foreach (int other in cars)
        {
            var stats = BotRunPlan.StatsFor(data, p.Course, other);
            if (bestProfiles.TryGetValue((p.Course.scene, p.Lane, stats), out var b) && b != null && !evenOnly.ContainsKey((p.Course.scene, p.Lane, stats)))
            {
                Console.Error.WriteLine($"course {p.Course.id} lane {p.Lane}: car {p.CarId} has no fast profile, car {other} drives instead");
                p = plans[j] = p with { CarId = other, Stats = stats };
                best = b;
                break;
            }
        }
    }
    if (best == null)
    {
        Console.Error.WriteLine($"course {p.Course.id} lane {p.Lane} car {p.CarId}: the bot found no finishing profile");
        return;
    }
    // A driver that leaves the rail tries again a little more carefully; a ghost must finish its race.
    float skill = p.Skill;
    for (int attempt = 0; attempt < 4; attempt++, skill *= 0.93f)
    {
        var run = GhostRace.Run(p.Course.scene, p.Lane, p.Course.lap, Driver.ForSkill(best, skill, p.Seed + attempt), p.Stats, p.Seed);
        if (run.Finished)
        {
            runs[j] = run;
            used[j] = skill;
            return;
        }
    }
});

var set = new StoredReplayData();
var entries = new List<StoredReplayData.ReplayData>();
var statRows = new Dictionary<int, (int Mean, int Stdev, int Count)>();
Console.WriteLine("track scene      lane  runs  best s   worst s  mean ms  stdev ms (laps of the course row, no time limit)");
foreach (var group in plans.Select((p, j) => (p, j)).GroupBy(x => (x.p.Course.id, x.p.Lane)).OrderBy(g => g.Key.id).ThenBy(g => g.Key.Lane))
{
    var finished = group.Where(x => runs[x.j] != null).ToList();
    var times = finished.Select(x => runs[x.j]!.Time).ToList();
    var course = group.First().p.Course;
    int ghostCount = 0;
    foreach (var x in finished.Where(x => x.p.Lane == 0 || IsGhostIndex(x.p.Index, drivers, ghosts)))
    {
        var run = runs[x.j]!;
        entries.Add(new StoredReplayData.ReplayData
        {
            track = course.id,
            side = x.p.Lane,
            version = course.ver,
            carid = x.p.CarId,
            nickname = Nicknames.Pick(x.p.Seed),
            playdata = ReplayCodec.EncodeRelayData(run.RecordPosition, run.RecordTime, run.RecordRotation),
        });
        ghostCount++;
    }
    string stat = "";
    if (group.Key.Lane == 1 && times.Count > 0)
    {
        double mean = times.Average() * 1000.0;
        double var = times.Count > 1 ? times.Sum(t => (t * 1000.0 - mean) * (t * 1000.0 - mean)) / (times.Count - 1) : 0;
        // A deviation of 0 would make every time either the best or the worst; one millisecond keeps the rating defined.
        int stdev = Math.Max(1, (int)Math.Round(Math.Sqrt(var)));
        statRows[course.id] = ((int)Math.Round(mean), stdev, times.Count);
        stat = $"{(int)Math.Round(mean),8}  {stdev,8}";
    }
    string best = times.Count > 0 ? times.Min().ToString("F2", CultureInfo.InvariantCulture) : "-";
    string worst = times.Count > 0 ? times.Max().ToString("F2", CultureInfo.InvariantCulture) : "-";
    string limit = times.Count > 0 && times.Min() > course.timeout ? $"  the best bot misses the {course.timeout:F0} s limit" : "";
    Console.WriteLine($"{course.id,5} {course.scene,-10} {group.Key.Lane,4}  {finished.Count,2}/{group.Count(),-2} {best,7}  {worst,7}  {stat}  ghosts {ghostCount}{limit}");
}
set.replayData = entries.ToArray();
Console.WriteLine($"{plans.Count} races in {watch.Elapsed.TotalSeconds:F1} s; {entries.Count} ghosts");

if (dry)
    return 0;
string replayJson = set.Write();
File.WriteAllText(Path.Combine(dataDir, StoredReplayData.AssetPath), replayJson, utf8);
Console.WriteLine($"wrote {StoredReplayData.AssetPath} ({replayJson.Length} chars)");

// Only the mean and deviation cells of rows whose track was raced change; every other cell stays as authored.
string html = File.ReadAllText(sheetPath, Encoding.UTF8);
var sheet = GoogleSheetSerializer.ReadSheets(html)?.FirstOrDefault(s => s.Name == "Rank_Stat")
    ?? throw new SheetImportException("the sheet page has no Rank_Stat sheet");
var header = sheet.Rows[0];
int colTrack = Array.IndexOf(header, "track"), colMean = Array.IndexOf(header, "mean"), colStdev = Array.IndexOf(header, "stdev");
if (colTrack < 0 || colMean < 0 || colStdev < 0)
    throw new SheetImportException("the Rank_Stat sheet needs the columns track, mean and stdev");
var updated = new SheetPage.Sheet("Rank_Stat");
updated.Rows.Add(header);
foreach (var row in sheet.Rows.Skip(1))
{
    var cells = row.Length > Math.Max(colMean, colStdev) ? (string[])row.Clone() : [.. row, .. new string[Math.Max(colMean, colStdev) + 1 - row.Length].Select(_ => "")];
    if (int.TryParse(cells[colTrack], NumberStyles.Integer, CultureInfo.InvariantCulture, out int track) && statRows.TryGetValue(track, out var s))
    {
        cells[colMean] = s.Mean.ToString(CultureInfo.InvariantCulture);
        cells[colStdev] = s.Stdev.ToString(CultureInfo.InvariantCulture);
    }
    updated.Rows.Add(cells);
}
var missing = statRows.Keys.Where(t => !sheet.Rows.Skip(1).Any(r => r.Length > colTrack && r[colTrack] == t.ToString(CultureInfo.InvariantCulture))).ToList();
if (missing.Count > 0)
    Console.Error.WriteLine($"no Rank_Stat row for track(s) {string.Join(", ", missing)}: add rows to the sheet to keep their statistics");
html = SheetPage.ReplaceSheet(html, updated);

// Each raced course's time limit: the usual time plus two deviations, up to the next 5 s, so nearly every driver who
// stays on the rail beats it and the limit still means something. Every player has the free car, so a good driver
// must beat the limit in it too, with a quarter of its best time to spare.
var book = ProfileBook.Load(ProfileBook.DefaultPath);
const float FreeCarMargin = 1.25f;
var courseSheet = GoogleSheetSerializer.ReadSheets(html)?.FirstOrDefault(s => s.Name == "Course")
    ?? throw new SheetImportException("the sheet page has no Course sheet");
var courseHeader = courseSheet.Rows[0];
int colId = Array.IndexOf(courseHeader, "id"), colTimeout = Array.IndexOf(courseHeader, "timeout");
if (colId < 0 || colTimeout < 0)
    throw new SheetImportException("the Course sheet needs the columns id and timeout");
var courses = new SheetPage.Sheet("Course");
courses.Rows.Add(courseHeader);
Console.WriteLine("track  mean s  stdev s  free s  limit s (was)");
foreach (var row in courseSheet.Rows.Skip(1))
{
    var cells = (string[])row.Clone();
    if (cells.Length > Math.Max(colId, colTimeout)
        && int.TryParse(cells[colId], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) && statRows.TryGetValue(id, out var st))
    {
        int limit = TimeLimit(st.Mean, st.Stdev);
        var row0 = data.m_Course.First(c => c.id == id);
        var free = book.Get(row0.scene, 1);
        string freeText = "-";
        if (free != null && free.Car == CarStats.For(row0.scene) && CourseInfo.Read(row0.scene).Laps == row0.lap)
        {
            limit = Math.Max(limit, (int)Math.Ceiling(free.Time * FreeCarMargin / 5.0) * 5);
            freeText = free.Time.ToString("F2", CultureInfo.InvariantCulture);
        }
        else
            Console.Error.WriteLine($"course {id}: the bot book has no free-car run of {row0.scene} lane 1 over {row0.lap} laps; the limit ignores the free car");
        Console.WriteLine($"{id,5}  {st.Mean / 1000.0,6:F2}  {st.Stdev / 1000.0,7:F2}  {freeText,6}  {limit,7} ({cells[colTimeout]})");
        cells[colTimeout] = limit.ToString(CultureInfo.InvariantCulture);
    }
    courses.Rows.Add(cells);
}
html = SheetPage.ReplaceSheet(html, courses);
File.WriteAllText(sheetPath, html, utf8);
string json = SheetImporter.ImportToJson(html, line => Console.Error.WriteLine(line));
File.WriteAllText(Path.Combine(dataDir, "GameData.json"), json, utf8);
Console.WriteLine("updated the Rank_Stat sheet and the course time limits, re-imported data/GameData.json");
return 0;

// Whole seconds, a multiple of 5, at or above the mean plus two deviations (both in milliseconds).
static int TimeLimit(int mean, int stdev) => (int)Math.Ceiling((mean + 2.0 * stdev) / 5000.0) * 5;

// The ghosts of the player's lane are every (drivers / ghosts)-th driver, the same spread as the other lane's.
static bool IsGhostIndex(int index, int drivers, int ghosts)
{
    for (int k = 0; k < ghosts; k++)
        if ((int)Math.Round((double)k * (drivers - 1) / Math.Max(1, ghosts - 1)) == index)
            return true;
    return false;
}
