using System.Reflection;
using Xunit.Sdk;

namespace Precinct.Cloud.Tests.support;

/// <summary>
/// Runs a theory on each store: SQLite always, PostgreSQL when PRECINCT_TEST_POSTGRES is set
/// (see <see cref="PostgresFactAttribute"/> for the skipped notice). With
/// <paramref name="casesMember"/>, each row of that static member of the test class runs on each
/// store, the store's name first.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoresAttribute(string? casesMember = null) : DataAttribute
{
    public static IEnumerable<string> Available()
    {
        yield return "sqlite";
        if (TestDatabase.PostgresServer != null)
            yield return "postgres";
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod)
    {
        var rows = casesMember == null
            ? [[]]
            : (IEnumerable<object[]>)testMethod.DeclaringType!.GetProperty(casesMember, BindingFlags.Public | BindingFlags.Static)!
                .GetValue(null)!;
        foreach (var store in Available())
            foreach (var row in rows)
                yield return [store, .. row];
    }
}
