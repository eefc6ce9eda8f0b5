using System.Reflection;
using Skyhaul.Backend.Storage;
using Xunit.Sdk;

namespace Skyhaul.Backend.Tests;

/// <summary>
/// Runs a theory on one store kind. PostgreSQL needs a server, named by a connection string in
/// SKYHAUL_TEST_POSTGRES (.ci/run starts one); without it the case is skipped with that reason, except under CI,
/// where it runs and fails.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class StoreAttribute : DataAttribute
{
    private readonly StoreKind _kind;

    public StoreAttribute(StoreKind kind)
    {
        _kind = kind;
        if (kind == StoreKind.Postgres && TestStore.PostgresConnectionString is null && !TestStore.InCi)
        {
            Skip = $"no PostgreSQL server: set {TestStore.PostgresVariable} to a connection string (.ci/run starts one)";
        }
    }

    /// <summary>Whether the service takes events through its journal, for a theory whose second parameter asks.</summary>
    public bool Journal { get; set; } = true;

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) =>
        testMethod.GetParameters().Length > 1 ? [[_kind, Journal]] : [[_kind]];
}
