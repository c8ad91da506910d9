using Microsoft.Data.Sqlite;

namespace Clingshot.Tools.DevServices;

/// <summary>
/// The services' SQLite file. Each call opens a pooled connection; writes take one lock because SQLite has a single
/// writer, and waiting on our own lock is cheaper and clearer than retrying on "database is locked".
/// Every statement takes its values as parameters, never spliced into the SQL text.
/// </summary>
public sealed class DevDb
{
    public const string FileName = "devservices.db";

    private readonly string connectionString;
    private readonly object writeLock = new();

    public string Path { get; }

    public DevDb(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        Path = System.IO.Path.Combine(dataDir, FileName);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode=WAL;";
        cmd.ExecuteNonQuery();
    }

    public SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON;";
        cmd.ExecuteNonQuery();
        return c;
    }

    /// <summary>Creates a service's tables; call once from its Map… method with CREATE TABLE IF NOT EXISTS statements.</summary>
    public void EnsureSchema(string sql) => Write(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
        return 0;
    });

    /// <summary>Runs <paramref name="work"/> as one transaction under the write lock.</summary>
    public T Write<T>(Func<SqliteConnection, T> work)
    {
        lock (writeLock)
        {
            using var c = Open();
            // Plain BEGIN/COMMIT rather than a transaction object, so callers' commands need not be tied to it.
            Exec(c, "BEGIN IMMEDIATE;");
            try
            {
                var result = work(c);
                Exec(c, "COMMIT;");
                return result;
            }
            catch
            {
                Exec(c, "ROLLBACK;");
                throw;
            }
        }
    }

    /// <summary>Reads without the write lock (WAL lets readers run beside the writer).</summary>
    public T Read<T>(Func<SqliteConnection, T> work)
    {
        using var c = Open();
        return work(c);
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>A command with named parameters, e.g. Command(c, "… WHERE id = $id", ("$id", 5)).</summary>
    public static SqliteCommand Command(SqliteConnection c, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }
}
