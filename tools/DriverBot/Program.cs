using System.Diagnostics;
using Ghostlane.Tools.DriverBot;

// driver-bot [--budget N] [--seed S] [--car ID] [--save] [--verify] [--trace] [--flat LEVER] [course ...]: each course's lane lengths and the
// bot's best time per lane, with a table car (the free one unless given) plus the course's bonuses.
int budget = 160, seed = 1, carId = CarStats.FreeCar;
bool save = false, trace = false;
var names = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--budget") budget = int.Parse(args[++i]);
    else if (args[i] == "--seed") seed = int.Parse(args[++i]);
    else if (args[i] == "--save") save = true;
    else if (args[i] == "--car") carId = int.Parse(args[++i]);
    else if (args[i] == "--trace") trace = true;
    else if (args[i].StartsWith("--")) { }
    else names.Add(args[i]);
}
// Race the course files of the working tree, not the copy made at build time.
string repoData = Path.Combine(ProfileBook.RepositoryRoot(), "data");
if (Directory.Exists(Path.Combine(repoData, "scenes"))) Ghostlane.Platform.SceneFile.DataFolder = repoData;
if (names.Count == 0) names.AddRange(CourseInfo.AllNames());
if (Array.IndexOf(args, "--flat") is int fi and >= 0)
{
    // Where an even lever ends each lane's race, for a look at a course the search gets nowhere on.
    float lever = float.Parse(args[fi + 1], System.Globalization.CultureInfo.InvariantCulture);
    foreach (string name in names.Where(n => n != args[fi + 1]))
    {
        CourseInfo info = CourseInfo.Read(name);
        for (int lane = 0; lane < 2; lane++)
        {
            RaceRun r = HeadlessRace.Run(name, lane, LeverProfile.Flat(info.LaneLength[lane], Driver.SegmentLength, lever), CarStats.For(name, carId));
            Console.WriteLine($"{name} lane {lane} lever {lever}: type {r.ResultType} lap {r.Lap} at {r.LapDistance:F0} time {r.Time:F2}");
        }
    }
    return;
}
if (args.Contains("--verify"))
{
    // Race the stored profiles again, one after another.
    ProfileBook stored = ProfileBook.Load(ProfileBook.DefaultPath);
    foreach (string name in names)
    {
        for (int lane = 0; lane < 2; lane++)
        {
            var e = stored.Get(name, lane);
            if (e is null) { Console.WriteLine($"{name} lane {lane}: no profile"); continue; }
            RaceRun r = HeadlessRace.Run(name, lane, e.Profile, CarStats.For(name, carId));
            Console.WriteLine($"{name} lane {lane}: type {r.ResultType} time {r.Time:F2} (stored {e.Time:F2})");
        }
    }
    return;
}
Console.WriteLine("course     laps  lane0 len  lane1 len  best lane0  best lane1  full lever  races");
var watch = Stopwatch.StartNew();
// Each course lane is its own headless runtime, so they race side by side on their own threads.
var jobs = names.SelectMany(n => new[] { (Name: n, Lane: 0), (Name: n, Lane: 1) }).ToArray();
var results = new (RaceRun? Run, int Races)[jobs.Length];
var profiles = new LeverProfile[jobs.Length];
Parallel.For(0, jobs.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, j =>
{
    var driver = new Driver(jobs[j].Name, jobs[j].Lane, CarStats.For(jobs[j].Name, carId), seed: seed);
    if (trace) driver.OnRace = r => Console.Error.WriteLine($"{jobs[j].Name} lane {jobs[j].Lane}: type {r.ResultType} lap {r.Lap} at {r.LapDistance:F0} time {r.Time:F2}");
    var (profile, run) = driver.Optimize(budget);
    results[j] = (run, driver.Races);
    profiles[j] = profile;
});
for (int c = 0; c < names.Count; c++)
{
    CourseInfo info = CourseInfo.Read(names[c]);
    var r0 = results[2 * c];
    var r1 = results[2 * c + 1];
    string T(RaceRun? r) => r is null ? "none" : r.Time.ToString("F2");
    // What holding the lever down all race does on the player's lane: 0 finishes, 2 leaves the rail.
    RaceRun full = HeadlessRace.Run(names[c], 1, LeverProfile.Flat(info.LaneLength[1], Driver.SegmentLength, 1f), CarStats.For(names[c], carId));
    string fullText = full.Finished ? $"{full.Time:F2}" : $"off at {full.TotalDistance:F0}";
    Console.WriteLine($"{names[c]}  {info.Laps,4}  {info.LaneLength[0],9:F1}  {info.LaneLength[1],9:F1}  {T(r0.Run),10}  {T(r1.Run),10}  {fullText,10}  {r0.Races + r1.Races,5}");
}
if (save && carId != CarStats.FreeCar)
{
    Console.WriteLine("the book keeps the free car's profiles; not saved");
}
else if (save)
{
    // Keep the better of the stored and the new profile, so a smaller rerun never makes the book worse; a profile
    // driven with another car (or course bonus) says nothing about this one and is replaced.
    string path = ProfileBook.DefaultPath;
    ProfileBook book = ProfileBook.Load(path);
    for (int j = 0; j < jobs.Length; j++)
    {
        if (results[j].Run is not { } run) continue;
        var old = book.Get(jobs[j].Name, jobs[j].Lane);
        CarStats car = CarStats.For(jobs[j].Name);
        if (old is null || old.Car != car || run.Time < old.Time) book.Set(jobs[j].Name, jobs[j].Lane, new ProfileBook.Entry(profiles[j], run.Time, car));
    }
    book.Save(path);
    Console.WriteLine($"saved {path}");
}
Console.WriteLine($"budget {budget} races per lane, seed {seed}, {watch.Elapsed.TotalSeconds:F0} s");
