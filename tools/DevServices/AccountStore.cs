using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Clingshot.Tools.DevServices;

/// <summary>
/// Accounts, visitors and sessions in the services' database. Passwords are kept only as salted PBKDF2 hashes,
/// sessions only as token digests, and an ID-card binding only as the fact that it was made: no name or card number
/// is stored.
/// </summary>
public sealed class AccountStore
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS account_users (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            username TEXT UNIQUE COLLATE NOCASE,
            pwd_salt BLOB, pwd_hash BLOB, pwd_iterations INTEGER,
            open_id TEXT NOT NULL UNIQUE,
            card_bound INTEGER NOT NULL DEFAULT 0,
            created INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS account_visitors (
            appid TEXT NOT NULL, device TEXT NOT NULL, user_id INTEGER NOT NULL REFERENCES account_users(id),
            PRIMARY KEY (appid, device));
        CREATE TABLE IF NOT EXISTS account_sessions (
            token_digest TEXT PRIMARY KEY, user_id INTEGER NOT NULL REFERENCES account_users(id),
            appid TEXT NOT NULL, created INTEGER NOT NULL);
        """;

    private readonly DevDb _db;
    private readonly int _iterations;

    public sealed record Account(long Id, string? Username, string OpenId, bool CardBound);

    public AccountStore(DevDb db, int iterations = AccountPasswords.DefaultIterations)
    {
        _db = db;
        _iterations = iterations;
        db.EnsureSchema(Schema);
    }

    private static long Now => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    private static string NewOpenId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>The new account, or null when the name is taken (in any letter case).</summary>
    public Account? Register(string username, string password)
    {
        // Hashed outside the write lock: it is the slow part and needs no database.
        var (salt, hash) = AccountPasswords.Hash(password, _iterations);
        var openId = NewOpenId();
        try
        {
            return _db.Write(c =>
            {
                using var cmd = DevDb.Command(c,
                    "INSERT INTO account_users (username, pwd_salt, pwd_hash, pwd_iterations, open_id, created) VALUES ($u, $s, $h, $i, $o, $t) RETURNING id;",
                    ("$u", username), ("$s", salt), ("$h", hash), ("$i", _iterations), ("$o", openId), ("$t", Now));
                return new Account((long)cmd.ExecuteScalar()!, username, openId, false);
            });
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19) // a constraint: the name exists
        {
            return null;
        }
    }

    /// <summary>The account when the name and password match; null otherwise, with the same work either way.</summary>
    public Account? Login(string username, string password)
    {
        var row = _db.Read(c =>
        {
            using var cmd = DevDb.Command(c,
                "SELECT id, username, pwd_salt, pwd_hash, pwd_iterations, open_id, card_bound FROM account_users WHERE username = $u AND pwd_hash IS NOT NULL;",
                ("$u", username));
            using var r = cmd.ExecuteReader();
            if (!r.Read()) return null;
            return new
            {
                Account = new Account(r.GetInt64(0), r.GetString(1), r.GetString(5), r.GetInt64(6) != 0),
                Salt = (byte[])r["pwd_salt"],
                Hash = (byte[])r["pwd_hash"],
                Iterations = r.GetInt32(4),
            };
        });
        if (row is null)
        {
            // Hash anyway, so an unknown name answers as slowly as a wrong password.
            AccountPasswords.Verify(password, new byte[AccountPasswords.SaltBytes], new byte[AccountPasswords.HashBytes], _iterations);
            return null;
        }
        return AccountPasswords.Verify(password, row.Salt, row.Hash, row.Iterations) ? row.Account : null;
    }

    /// <summary>The visitor account of this device for this app, made on its first visit.</summary>
    public Account Visitor(string appid, string device) => _db.Write(c =>
    {
        using (var find = DevDb.Command(c,
            "SELECT u.id, u.open_id, u.card_bound FROM account_visitors v JOIN account_users u ON u.id = v.user_id WHERE v.appid = $a AND v.device = $d;",
            ("$a", appid), ("$d", device)))
        using (var r = find.ExecuteReader())
            if (r.Read()) return new Account(r.GetInt64(0), null, r.GetString(1), r.GetInt64(2) != 0);
        var openId = NewOpenId();
        using var insert = DevDb.Command(c, "INSERT INTO account_users (open_id, created) VALUES ($o, $t) RETURNING id;", ("$o", openId), ("$t", Now));
        var id = (long)insert.ExecuteScalar()!;
        using var link = DevDb.Command(c, "INSERT INTO account_visitors (appid, device, user_id) VALUES ($a, $d, $u);",
            ("$a", appid), ("$d", device), ("$u", id));
        link.ExecuteNonQuery();
        return new Account(id, null, openId, false);
    });

    /// <summary>A new session for the account; the token is given out once and kept only as its digest.</summary>
    public string NewSession(Account account, string appid)
    {
        var (token, digest) = AccountPasswords.NewToken();
        _db.Write(c =>
        {
            using var cmd = DevDb.Command(c, "INSERT INTO account_sessions (token_digest, user_id, appid, created) VALUES ($k, $u, $a, $t);",
                ("$k", digest), ("$u", account.Id), ("$a", appid), ("$t", Now));
            return cmd.ExecuteNonQuery();
        });
        return token;
    }

    /// <summary>Marks the token's account as bound to an ID card; false when the token names no session.</summary>
    public bool BindCard(string token) => _db.Write(c =>
    {
        using var cmd = DevDb.Command(c,
            "UPDATE account_users SET card_bound = 1 WHERE id = (SELECT user_id FROM account_sessions WHERE token_digest = $k);",
            ("$k", AccountPasswords.TokenDigest(token)));
        return cmd.ExecuteNonQuery() == 1;
    });

    /// <summary>Whether the account of this name has bound an ID card (for tests and tools).</summary>
    public bool IsCardBound(string username) => _db.Read(c =>
    {
        using var cmd = DevDb.Command(c, "SELECT card_bound FROM account_users WHERE username = $u;", ("$u", username));
        return cmd.ExecuteScalar() is long v && v != 0;
    });
}
