/*
 * Turns the program's arguments into a command, its options and a database target. Parse takes an
 * optional command from the first argument, then walks the options, and settles the database last,
 * because its default depends on --data-dir. Settings it does not interpret are collected in
 * ConfigArgs, which Program hands to ServerApp.Build as configuration.
 */
using Spyglass.Server.Data;

namespace Spyglass.Server;

/// <summary>
/// spyglass-server [serve|migrate|board|player ID|flagged] [--db sqlite:PATH|postgres:CONNSTR]
/// [--port N] [--data-dir DIR] [--max N] [--Spyglass:Setting=Value ...]
/// </summary>
public sealed class ServerCommandLine
{
    public const int DefaultPort = 5080;

    public string Command { get; private set; } = "serve";
    /// <summary>
    /// Set only for the "player" command, otherwise null.
    /// </summary>
    public string? PlayerId { get; private set; }
    /// <summary>
    /// Null only while Parse is running; it is set before an instance is returned.
    /// </summary>
    public DbTarget Db { get; private set; } = null!;
    public int Port { get; private set; } = DefaultPort;
    public int Max { get; private set; } = 20;
    public List<string> ConfigArgs { get; } = [];

    /// <summary>
    /// The defaults in this text are typed by hand, so a change to DefaultPort, Max or
    /// DefaultDataDir must be repeated here.
    /// </summary>
    public const string Usage = """
        usage: spyglass-server [COMMAND] [OPTIONS]
          serve (default)     run the game backend on 127.0.0.1 and print its address
          migrate             bring the database schema up to date and exit
          board               list the top of the PlayerHighscore board
          player ID           show one player: name, avatar, score, place, sessions
          flagged             list the score uploads flagged for review
        options:
          --db sqlite:PATH | postgres:CONNECTION-STRING   (default: SQLite in the data folder)
          --data-dir DIR      where the SQLite file lives (default $XDG_DATA_HOME/spyglass-server)
          --port N            port on 127.0.0.1 (default 5080; 0 picks a free one)
          --max N             rows for board and flagged (default 20)
          --social URL        the sign-in provider (its issuer) whose accounts players may link
          --Spyglass:KEY=VALUE  any setting of appsettings.json, e.g. --Spyglass:RateLimits:LoginsPerMinute=20
        """;

    /// <summary>
    /// Null means stop: error then holds the message, or is empty when help was asked for. Program
    /// picks its exit code by that difference.
    /// </summary>
    public static ServerCommandLine? Parse(string[] args, out string error)
    {
        var cl = new ServerCommandLine();
        error = "";
        string? db = null, dataDir = null;
        var i = 0;
        // A command counts only in first place. With "--port 0" the command stays "serve" and the
        // options start at index 0; a bare word further on is an unknown option.
        if (args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal))
        {
            cl.Command = args[0];
            i = 1;
            if (cl.Command == "player")
            {
                if (args.Length < 2) { error = "player wants a player id"; return null; }
                cl.PlayerId = args[1];
                i = 2;
            }
            else if (cl.Command is not ("serve" or "migrate" or "board" or "flagged"))
            {
                error = $"unknown command '{cl.Command}'";
                return null;
            }
        }
        for (; i < args.Length; i++)
        {
            var a = args[i];
            // Moves the loop's own index, so the value is not read again as an option: for "--port
            // 5080" at index 0 it returns args[1] and leaves i at 1, and the loop goes on at 2. A
            // missing value throws, and the catch below turns that into the error.
            string Next()
            {
                if (i + 1 >= args.Length) throw new FormatException($"{a} wants a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--db": db = Next(); break;
                    case "--data-dir": dataDir = Next(); break;
                    case "--social":
                        var social = Next();
                        if (!Uri.TryCreate(social, UriKind.Absolute, out var issuer) || (issuer.Scheme != Uri.UriSchemeHttp && issuer.Scheme != Uri.UriSchemeHttps))
                        {
                            error = "--social wants the sign-in provider's http(s) address";
                            return null;
                        }
                        // Rewritten as an ordinary setting, so it reaches the settings by the same
                        // route as --Spyglass arguments. AbsoluteUri is the normalized form: a
                        // bare host gains a trailing slash.
                        cl.ConfigArgs.Add($"--Spyglass:Social:Issuer={issuer.AbsoluteUri}");
                        break;
                    case "--port":
                        if (!int.TryParse(Next(), out var port) || port is < 0 or > 65535) { error = "--port wants 0 to 65535"; return null; }
                        cl.Port = port;
                        break;
                    case "--max":
                        if (!int.TryParse(Next(), out var max) || max < 1) { error = "--max wants a positive number"; return null; }
                        cl.Max = max;
                        break;
                    case "-h" or "--help": error = ""; return null;
                    default:
                        // Without "=" the configuration parser could take the next argument as the
                        // value, so such an argument is refused as unknown. The key itself is not
                        // checked here.
                        if (a.StartsWith("--Spyglass:", StringComparison.OrdinalIgnoreCase) && a.Contains('='))
                        {
                            cl.ConfigArgs.Add(a);
                            break;
                        }
                        error = $"unknown option '{a}'";
                        return null;
                }
            }
            catch (FormatException e) { error = e.Message; return null; }
        }
        // An explicit --db wins, and --data-dir then has no effect. The default is written as a
        // sqlite: string so that both cases go through the same DbTarget parsing.
        if (db is null)
        {
            var dir = dataDir ?? DefaultDataDir();
            db = "sqlite:" + Path.Combine(dir, "spyglass.db");
        }
        if (!DbTarget.TryParse(db, out var target, out error)) return null;
        cl.Db = target;
        return cl;
    }

    private static string DefaultDataDir()
    {
        // An empty variable counts as unset, and the folder then falls under .local/share in the
        // user's profile.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "spyglass-server");
    }
}
