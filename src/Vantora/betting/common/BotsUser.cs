using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;

namespace Vantora.Betting;

/// <summary>One bot seat of a betting table: scene references only, nothing of it goes over the wire.</summary>
public sealed class BotsUser
{
    /// <summary>Shown while the seat is taken.</summary>
    public SceneObject? UserCome;
    /// <summary>Shown while the seat is empty.</summary>
    public SceneObject? NoUser;
    public TextLabel? BotName;
    /// <summary>May be unset in the scene: the seat coin hook then makes one under the name.</summary>
    public TextLabel? BotCoin;
    public Image? ProfileImage;
}
