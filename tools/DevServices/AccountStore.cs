using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Clingshot.DevServices;

/// <summary>
/// Accounts, visitors and sessions in SQLite. Passwords are kept only as salted PBKDF2 hashes, sessions only as
/// token digests, and an ID-card binding only as the fact that it was made: no name or card number is stored.
/// Every statement takes its values as parameters.
/// </summary>
public sealed class AccountStore
{
    private readonly string _connection;
    private readonly int _iterations;

    public sealed record Account(long Id, string? Username, string OpenId, bool CardBound);

    public AccountStore(string databasePath, int iterations = AccountPasswords.DefaultIterations)
    {
        _connection = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        _iterations = iterations;
        using var db = Open();
        Execute(db, "PRAGMA journal_mode=WAL;");
        Execute(db, """
            CREATE TABLE IF NOT EXISTS account_users (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                username TEXT UNIQUE COLLATE NOCASE,
                pwd_salt BLOB, pwd_hash BLOB, pwd_iterations INTEGER,
                open_id TEXT NOT NULL UNIQUE,
                card_bound INTEGER NOT NULL DEFAULT 0,
                created INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS account_visitors (
                appid TEXT NOT NULL, device TEXT NOT NULL, user_id INTEGER NOT NULL,
                PRIMARY KEY (appid, device));
            CREATE TABLE IF NOT EXISTS account_sessions (
                token_digest TEXT PRIMARY KEY, user_id INTEGER NOT NULL, appid TEXT NOT NULL, created INTEGER NOT NULL);
            """);
    }

    private SqliteConnection Open()
    {
        var db = new SqliteConnection(_connection);
        db.Open();
        Execute(db, "PRAGMA busy_timeout=5000;");
        return db;
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static SqliteCommand Command(SqliteConnection db, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    private static long Now => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    private static string NewOpenId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>The new account, or null when the name is taken (in any letter case).</summary>
    public Account? Register(string username, string password)
    {
        var (salt, hash) = AccountPasswords.Hash(password, _iterations);
        using var db = Open();
        var openId = NewOpenId();
        using var cmd = Command(db,
            "INSERT INTO account_users (username, pwd_salt, pwd_hash, pwd_iterations, open_id, created) VALUES ($u, $s, $h, $i, $o, $t) RETURNING id;",
            ("$u", username), ("$s", salt), ("$h", hash), ("$i", _iterations), ("$o", openId), ("$t", Now));
        try
        {
            var id = (long)cmd.ExecuteScalar()!;
            return new Account(id, username, openId, false);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19) // constraint: the name exists
        {
            return null;
        }
    }

    /// <summary>The account when the name and password match; null otherwise, with the same work either way.</summary>
    public Account? Login(string username, string password)
    {
        using var db = Open();
        using var cmd = Command(db, "SELECT id, username, pwd_salt, pwd_hash, pwd_iterations, open_id, card_bound FROM account_users WHERE username = $u;",
            ("$u", username));
        using var r = cmd.ExecuteReader();
        if (!r.Read())
        {
            // Hash anyway, so an unknown name answers as slowly as a wrong password.
            AccountPasswords.Verify(password, new byte[AccountPasswords.SaltBytes], new byte[AccountPasswords.HashBytes], _iterations);
            return null;
        }
        var salt = (byte[])r["pwd_salt"];
        var hash = (byte[])r["pwd_hash"];
        var iterations = r.GetInt32(4);
        if (!AccountPasswords.Verify(password, salt, hash, iterations)) return null;
        return new Account(r.GetInt64(0), r.GetString(1), r.GetString(5), r.GetInt64(6) != 0);
    }

    /// <summary>The visitor account of this device for this app, made on its first visit.</summary>
    public Account Visitor(string appid, string device)
    {
        using var db = Open();
        using var tx = db.BeginTransaction();
        Account? found = null;
        using (var cmd = Command(db,
            "SELECT u.id, u.open_id, u.card_bound FROM account_visitors v JOIN account_users u ON u.id = v.user_id WHERE v.appid = $a AND v.device = $d;",
            ("$a", appid), ("$d", device)))
        {
            cmd.Transaction = tx;
            using var r = cmd.ExecuteReader();
            if (r.Read()) found = new Account(r.GetInt64(0), null, r.GetString(1), r.GetInt64(2) != 0);
        }
        if (found is null)
        {
            var openId = NewOpenId();
            using var insert = Command(db, "INSERT INTO account_users (open_id, created) VALUES ($o, $t) RETURNING id;", ("$o", openId), ("$t", Now));
            insert.Transaction = tx;
            var id = (long)insert.ExecuteScalar()!;
            using var link = Command(db, "INSERT INTO account_visitors (appid, device, user_id) VALUES ($a, $d, $u);", ("$a", appid), ("$d", device), ("$u", id));
            link.Transaction = tx;
            link.ExecuteNonQuery();
            found = new Account(id, null, openId, false);
        }
        tx.Commit();
        return found;
    }

    /// <summary>A new session for the account; the token is given out once and kept only as its digest.</summary>
    public string NewSession(Account account, string appid)
    {
        var (token, digest) = AccountPasswords.NewToken();
        using var db = Open();
        using var cmd = Command(db, "INSERT INTO account_sessions (token_digest, user_id, appid, created) VALUES ($k, $u, $a, $t);",
            ("$k", digest), ("$u", account.Id), ("$a", appid), ("$t", Now));
        cmd.ExecuteNonQuery();
        return token;
    }

    /// <summary>Marks the token's account as bound to an ID card; false when the token names no session.</summary>
    public bool BindCard(string token)
    {
        using var db = Open();
        using var cmd = Command(db,
            "UPDATE account_users SET card_bound = 1 WHERE id = (SELECT user_id FROM account_sessions WHERE token_digest = $k);",
            ("$k", AccountPasswords.TokenDigest(token)));
        return cmd.ExecuteNonQuery() == 1;
    }

    /// <summary>Whether the account of this name has bound an ID card (for tests and tools).</summary>
    public bool IsCardBound(string username)
    {
        using var db = Open();
        using var cmd = Command(db, "SELECT card_bound FROM account_users WHERE username = $u;", ("$u", username));
        return cmd.ExecuteScalar() is long v && v != 0;
    }
}
