namespace Ghostlane.Data;

/// <summary>Puts the table manager on its hidden holder object that survives scene loads, once the scene runtime exists.</summary>
public static class TableManagerHolder
{
    /// <summary>Set by the runtime to create the "[TableManager]" holder object; without a runtime the manager lives unattached.</summary>
    public static Action<TableManager>? Create;

    /// <summary>Attaches <paramref name="manager"/> to a new holder when a runtime is there.</summary>
    public static void Attach(TableManager manager) => Create?.Invoke(manager);
}
