namespace Spyglass.Server.Data;

public enum DbKind { Sqlite, Postgres }

/// <summary>Which database the server keeps its data in: "sqlite:PATH" or "postgres:CONNSTR".</summary>
public sealed record DbTarget(DbKind Kind, string Value)
{
    public static bool TryParse(string text, out DbTarget target, out string error)
    {
        target = null!;
        var colon = text.IndexOf(':');
        var scheme = colon < 0 ? "" : text[..colon];
        var rest = colon < 0 ? "" : text[(colon + 1)..];
        if (rest.Length == 0 || scheme is not ("sqlite" or "postgres"))
        {
            error = "--db wants sqlite:PATH or postgres:CONNECTION-STRING";
            return false;
        }
        target = new DbTarget(scheme == "sqlite" ? DbKind.Sqlite : DbKind.Postgres, rest);
        error = "";
        return true;
    }

    /// <summary>What may be printed: the file, or the host and database (never the password).</summary>
    public string Describe()
    {
        if (Kind == DbKind.Sqlite) return $"SQLite {Path.GetFullPath(Value)}";
        var b = new Npgsql.NpgsqlConnectionStringBuilder(Value);
        return $"PostgreSQL {b.Host}:{b.Port}/{b.Database}";
    }
}
