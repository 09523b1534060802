namespace Kivora.Server.Tests.Backend;

/// <summary>The stores every backend behaviour is checked on: SQLite always, PostgreSQL where one is given.</summary>
public static class StoreKinds
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
    public const string PostgresVariable = "KIVORA_TEST_POSTGRES";

    public static TheoryData<string> All
    {
        get
        {
            var data = new TheoryData<string> { Sqlite };
            if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(PostgresVariable)))
            {
                data.Add(Postgres);
            }

            return data;
        }
    }
}
