namespace Vantora.Tests.Support;

// The shared local server file names the test framework's collection types; the benchmarks have no test framework,
// so these stand in for them and mean nothing here.
[AttributeUsage(AttributeTargets.Class)]
sealed class CollectionDefinitionAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

interface ICollectionFixture<T>;
