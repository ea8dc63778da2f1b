namespace Ghostlane.Server.Tests.Support;

/// <summary>Server tests share one PostgreSQL instance.</summary>
[CollectionDefinition(Name)]
public sealed class ServerCollection : ICollectionFixture<PostgresFixture>
{
    public const string Name = "server";
}
