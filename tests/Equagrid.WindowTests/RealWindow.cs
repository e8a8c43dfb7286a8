namespace Equagrid.WindowTests;

/// <summary>The tests that open a window share one display and one pointer, so they run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class RealWindow
{
    public const string Name = "real window";
}
