using Vantora.Engine;

namespace Vantora.Wheels.Slots;

public sealed partial class mainLogic : Component
{
    public decimal currentBetPerLine;
}
