namespace Vantora.Rummy;

/// <summary>The points table's connection, on the first child of the scene object "Manager".</summary>
public sealed class CachetaConnection : RummyTableConnection<CachetaConnection>
{
    public CachetaConnection() : base(RummyTableVariant.Points) { }
}
