using Microsoft.Data.Sqlite;

namespace Kesta.DevServer;

/// <summary>User data by access key and the signatures already used, in one SQLite file.</summary>
internal sealed class UserStore : IDisposable
{
    private readonly SqliteConnection connection;
    /// <summary>
    /// Held for the whole of each read, save and disposal, so no command of one caller runs inside
    /// another's transaction.
    /// </summary>
    private readonly object gate = new();

    /// <exception cref="InvalidDataException">The file is not a database this store can use.</exception>
    public UserStore(string path)
    {
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            connection.Open();
            Execute("""
                PRAGMA journal_mode=WAL;
                CREATE TABLE IF NOT EXISTS user_data (access_key TEXT PRIMARY KEY, data TEXT NOT NULL, updated_ms INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS used_signs (signed_text TEXT PRIMARY KEY, used_ms INTEGER NOT NULL);
                """);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            // The users' data is the developer's to keep or drop: never replaced behind their back.
            throw new InvalidDataException($"the user database {path} cannot be used ({e.Message.TrimEnd('.')}); move it aside and serve starts with no users", e);
        }
    }

    public string? Read(string accessKey)
    {
        lock (gate)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT data FROM user_data WHERE access_key = $key";
            command.Parameters.AddWithValue("$key", accessKey);
            // Null when the key has no row, since ExecuteScalar then returns null.
            return command.ExecuteScalar() as string;
        }
    }

    /// <summary>
    /// Records the signed text and stores the data in one transaction; false when the text was used before,
    /// in which case nothing is written.
    /// </summary>
    public bool SaveOnce(string accessKey, string data, string signedText, long nowMs, long forgetBeforeMs)
    {
        lock (gate)
        {
            using var transaction = connection.BeginTransaction();
            using (var prune = connection.CreateCommand())
            {
                // Texts older than the time-stamp window are refused by their time stamp anyway.
                prune.CommandText = "DELETE FROM used_signs WHERE used_ms < $before";
                // Strictly older: with a limit of 1000, a row used at 999 goes and one used at
                // 1000 stays.
                prune.Parameters.AddWithValue("$before", forgetBeforeMs);
                prune.ExecuteNonQuery();
            }
            using (var used = connection.CreateCommand())
            {
                used.CommandText = "INSERT OR IGNORE INTO used_signs (signed_text, used_ms) VALUES ($text, $now)";
                used.Parameters.AddWithValue("$text", signedText);
                used.Parameters.AddWithValue("$now", nowMs);
                // The primary key makes a repeated text insert 0 rows. Returning here disposes the
                // transaction uncommitted, which rolls back the pruning too.
                if (used.ExecuteNonQuery() == 0)
                    return false;
            }
            using (var save = connection.CreateCommand())
            {
                // One row per key: a later save replaces the earlier data and time.
                save.CommandText = """
                    INSERT INTO user_data (access_key, data, updated_ms) VALUES ($key, $data, $now)
                    ON CONFLICT(access_key) DO UPDATE SET data = excluded.data, updated_ms = excluded.updated_ms
                    """;
                save.Parameters.AddWithValue("$key", accessKey);
                save.Parameters.AddWithValue("$data", data);
                save.Parameters.AddWithValue("$now", nowMs);
                save.ExecuteNonQuery();
            }
            transaction.Commit();
            return true;
        }
    }

    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        lock (gate)
            connection.Dispose();
    }
}
