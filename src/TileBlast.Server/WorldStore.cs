using Microsoft.Data.Sqlite;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace TileBlast.Server;

/// <summary>
/// The world's database: an SQLite file with one row per player, per player's counters, per team, per team chat, per
/// order and per group of world settings, each row's body the JSON of that one thing. The world hands over its whole
/// state after each request; only the rows that changed (and the rows of things that are gone) are written, in one
/// transaction, so a request is kept whole or not at all.
/// </summary>
public sealed class WorldStore : IDisposable
{
    private readonly SqliteConnection _db;
    private readonly Dictionary<(string Kind, string Id), string> _written = new();
    private readonly object _gate = new();

    private WorldStore(SqliteConnection db) => _db = db;

    /// <summary>The database file's path.</summary>
    public string Path { get; private init; } = "";

    /// <summary>
    /// Opens (or makes) the database at <paramref name="path"/>. A file that is not a world database is set aside
    /// beside it (".unreadable") and a new one is made; <paramref name="setAside"/> hears of it.
    /// </summary>
    public static WorldStore Open(string path, Action<string>? setAside = null)
    {
        try { return OpenAt(path); }
        catch (SqliteException e)
        {
            SqliteConnection.ClearAllPools();
            var aside = path + ".unreadable";
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException) { }
            setAside?.Invoke("the world database " + path + " does not read (" + e.Message + "); set aside as " + aside + ", starting from the seed");
            return OpenAt(path);
        }
    }

    private static WorldStore OpenAt(string path)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            db.Open();
            Exec(db, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;");
            Exec(db, "CREATE TABLE IF NOT EXISTS world (kind TEXT NOT NULL, id TEXT NOT NULL, body TEXT NOT NULL, PRIMARY KEY (kind, id)) WITHOUT ROWID;");
            // A file of another kind fails on its first read.
            Exec(db, "SELECT count(*) FROM world;");
        }
        catch
        {
            db.Dispose();
            throw;
        }
        return new WorldStore(db) { Path = path };
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>Whether the database holds a world yet.</summary>
    public bool IsEmpty
    {
        get
        {
            lock (_gate)
            {
                using var c = _db.CreateCommand();
                c.CommandText = "SELECT count(*) FROM world;";
                return Convert.ToInt64(c.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0;
            }
        }
    }

    /// <summary>Every row, by kind then id; a row whose body does not read is left out (and named to <paramref name="bad"/>).</summary>
    public Dictionary<string, Dictionary<string, JToken>> ReadAll(Action<string>? bad = null)
    {
        var all = new Dictionary<string, Dictionary<string, JToken>>(StringComparer.Ordinal);
        lock (_gate)
        {
            using var c = _db.CreateCommand();
            c.CommandText = "SELECT kind, id, body FROM world;";
            using var r = c.ExecuteReader();
            while (r.Read())
            {
                var (kind, id, body) = (r.GetString(0), r.GetString(1), r.GetString(2));
                _written[(kind, id)] = body;
                try
                {
                    if (!all.TryGetValue(kind, out var rows)) all[kind] = rows = new Dictionary<string, JToken>(StringComparer.Ordinal);
                    rows[id] = JToken.Parse(body);
                }
                catch (JsonException) { bad?.Invoke("the world row " + kind + "/" + id + " does not read; left out"); }
            }
        }
        return all;
    }

    /// <summary>Writes the rows that differ from the ones written before and deletes the ones no longer given, in one transaction.</summary>
    public void Write(IEnumerable<(string Kind, string Id, JToken Body)> rows)
    {
        lock (_gate)
        {
            var now = new Dictionary<(string, string), string>();
            foreach (var (kind, id, body) in rows) now[(kind, id)] = body.ToString(Formatting.None);
            var changed = now.Where(r => !_written.TryGetValue(r.Key, out var was) || was != r.Value).ToList();
            var gone = _written.Keys.Where(k => !now.ContainsKey(k)).ToList();
            if (changed.Count == 0 && gone.Count == 0) return;
            using var tx = _db.BeginTransaction();
            using (var up = _db.CreateCommand())
            {
                up.Transaction = tx;
                up.CommandText = "INSERT INTO world (kind, id, body) VALUES ($k, $i, $b) ON CONFLICT (kind, id) DO UPDATE SET body = excluded.body;";
                var (k, i, b) = (up.Parameters.Add("$k", SqliteType.Text), up.Parameters.Add("$i", SqliteType.Text), up.Parameters.Add("$b", SqliteType.Text));
                foreach (var ((kind, id), body) in changed)
                {
                    (k.Value, i.Value, b.Value) = (kind, id, body);
                    up.ExecuteNonQuery();
                }
            }
            using (var del = _db.CreateCommand())
            {
                del.Transaction = tx;
                del.CommandText = "DELETE FROM world WHERE kind = $k AND id = $i;";
                var (k, i) = (del.Parameters.Add("$k", SqliteType.Text), del.Parameters.Add("$i", SqliteType.Text));
                foreach (var (kind, id) in gone)
                {
                    (k.Value, i.Value) = (kind, id);
                    del.ExecuteNonQuery();
                }
            }
            tx.Commit();
            foreach (var (key, body) in changed) _written[key] = body;
            foreach (var key in gone) _written.Remove(key);
        }
    }

    public void Dispose()
    {
        lock (_gate) _db.Dispose();
    }
}
