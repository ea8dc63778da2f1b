using Ghostlane.Data;
using Ghostlane.Platform;

// Child process of the store's kill test: takes the data root's lock, then writes a numbered value in a loop
// through the game's preference path and prints each number once its write has returned.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: StoreWriter <data-root> <start>");
    return 2;
}
var folders = StorageFolders.UnderRoot(args[0]);
using var instance = InstanceLock.TryAcquire(folders.Preferences);
if (instance == null)
{
    Console.Error.WriteLine("locked");
    return 3;
}
RuntimeStorage.UseOnThisThread(folders);
var stdout = Console.Out;
for (long n = long.Parse(args[1]); ; n++)
{
    LocalPrefs.SetInt("count", (int)n);
    LocalPrefs.SetString("record", StoreRecord.Make(n));
    stdout.WriteLine(n);
    stdout.Flush();
}
