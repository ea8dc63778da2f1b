using System.Runtime.CompilerServices;

namespace Ghostlane.Platform;

/// <summary>The storage of one runtime (its folders and open preference store), so parallel tests each keep their own files.</summary>
public sealed class RuntimeStorage
{
    static readonly ConditionalWeakTable<GameRuntime, RuntimeStorage> s_ByRuntime = new();

    [ThreadStatic] static RuntimeStorage? t_Unattached;

    PrefStore? m_Prefs;

    RuntimeStorage(StorageFolders folders) => Folders = folders;

    /// <summary>The folders this storage lives in.</summary>
    public StorageFolders Folders { get; }

    /// <summary>The preference store, opened on first use.</summary>
    public PrefStore Prefs
    {
        get => m_Prefs ??= new PrefStore(Folders.Preferences);
        set => m_Prefs = value;
    }

    /// <summary>Gives <paramref name="runtime"/> its own folders (the host's data root); any store opened before is dropped.</summary>
    public static RuntimeStorage Attach(GameRuntime runtime, StorageFolders folders)
    {
        var storage = new RuntimeStorage(folders);
        s_ByRuntime.AddOrUpdate(runtime, storage);
        return storage;
    }

    /// <summary>Gives code that runs without a runtime on this thread (tools, tests) its own folders.</summary>
    public static RuntimeStorage UseOnThisThread(StorageFolders folders) => t_Unattached = new RuntimeStorage(folders);

    /// <summary>
    /// The storage of the current runtime, else the one set for this thread. A runtime or thread that was given none
    /// (a test that builds a bare runtime) gets a fresh temporary folder of its own, never the player's real folders:
    /// the hosts that run the game attach those explicitly.
    /// </summary>
    public static RuntimeStorage Current
    {
        get
        {
            var rt = GameRuntime.Current;
            if (rt != null)
                return s_ByRuntime.GetValue(rt, _ => new RuntimeStorage(TemporaryFolders()));
            return t_Unattached ??= new RuntimeStorage(TemporaryFolders());
        }
    }

    static StorageFolders TemporaryFolders() =>
        StorageFolders.UnderRoot(Path.Combine(Path.GetTempPath(), "ghostlane-unattached-" + Guid.NewGuid().ToString("N")));
}
