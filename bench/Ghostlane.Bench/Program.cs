/*
 * Picks a benchmark by the first argument, passes it the remaining ones and returns its result as
 * the exit code of the process. An unknown or missing command prints the usage text instead.
 */
using Ghostlane.Bench;

// Each benchmark is a command in its own file; with none, the list.
var command = args.Length > 0 ? args[0] : "";
switch (command)
{
    case "sim":
        return SimBench.Run(args[1..]);
    case "headless":
        return HeadlessBench.Run(args[1..]);
    case "server":
        return await ServerBench.RunAsync(args[1..]);
    default:
        Console.WriteLine("usage: Ghostlane.Bench <command>");
        Console.WriteLine("  headless [seconds]  the whole game loop on the headless host: game seconds per real second (default 60)");
        Console.WriteLine("  sim [seconds] [course]   race seconds simulated per wall second for one car (600 s per run; a built-in course or a course scene);\n                           distance lookup, binary search against linear scan");
        Console.WriteLine("  server requests/s and p99 of login and stage clear, 64 clients, SQLite and PostgreSQL, each against a bare one-query and one-update endpoint on the same database [--clients N] [--seconds S] [--warmup S] [--pg CONN] [--only bare|sqlite|postgres]");
        // Asking for nothing is a plain request for help and exits with 0; a mistyped command
        // exits with 2, so a script notices it.
        return command.Length == 0 ? 0 : 2;
}
