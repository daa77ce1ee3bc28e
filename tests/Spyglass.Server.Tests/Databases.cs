using System.Reflection;
using Spyglass.Server.Data;
using Xunit.Sdk;

namespace Spyglass.Server.Tests;

/// <summary>
/// Runs a theory on SQLite. With a member name, each of its rows is run with the database first.
/// </summary>
[DataDiscoverer("Xunit.Sdk.DataDiscoverer", "xunit.core")]
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public class OnSqliteAttribute(string? member = null) : DataAttribute
{
    protected virtual DbKind Kind => DbKind.Sqlite;

    public override IEnumerable<object[]> GetData(MethodInfo testMethod)
    {
        if (member is null) return [[Kind]];
        var source = testMethod.DeclaringType!.GetProperty(member, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)?.GetValue(null)
            ?? testMethod.DeclaringType!.GetField(member, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)?.GetValue(null)
            ?? throw new ArgumentException($"no static member {member}");
        return ((IEnumerable<object[]>)source).Select(row => (object[])[Kind, .. row]);
    }
}

/// <summary>
/// The same on PostgreSQL, when SPYGLASS_TEST_POSTGRES holds a connection string (.ci/run starts a
/// throwaway cluster and sets it); without one the cases are reported skipped.
/// </summary>
public sealed class OnPostgresAttribute(string? member = null) : OnSqliteAttribute(member)
{
    public const string Variable = "SPYGLASS_TEST_POSTGRES";

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    protected override DbKind Kind => DbKind.Postgres;

    public override string? Skip
    {
        get => ConnectionString is null ? $"no PostgreSQL: set {Variable} to a connection string" : null;
        set { }
    }
}
