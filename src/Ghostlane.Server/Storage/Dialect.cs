namespace Ghostlane.Server.Storage;

/// <summary>The database engine behind the store.</summary>
public enum Dialect
{
    Sqlite,
    Postgres,
}
