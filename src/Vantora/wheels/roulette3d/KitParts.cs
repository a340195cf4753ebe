using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Drawing;

namespace Vantora.Wheels.Roulette3D;

/// <summary>The table's limits shown on a plate: each line a red caption and its amount.</summary>
public sealed class LimitBetPlate : Component
{
    static LimitBetPlate() => Runtime.RegisterStaticReset(() => { Instance = null; max = 1000m; min = 1m; });

    public const string Line = "<color=red>{0}</color> {1}";
    public static decimal max = 1000m, min = 1m;
    public static LimitBetPlate? Instance;
    public SceneObject? plate;
    public TextLabel? minT, maxT;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Show(minT, "Min", min);
        Show(maxT, "Max", max);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    static void Show(TextLabel? label, string caption, decimal amount)
    {
        if (label is null) return;
        // Our own constant markup: the colour runs are on for this label only.
        label.RichText = true;
        label.Text = string.Format(CultureInfo.InvariantCulture, Line, caption, amount.ToString("0.0", CultureInfo.InvariantCulture));
    }
}

/// <summary>Opens scenes by their build number, loading in the background.</summary>
public sealed class RoomManager : Component
{
    public static void ChangeScene(int buildNumber) => Runtime.Current.Scenes.LoadAsync(buildNumber);

    public void GoToScene(int buildNumber) => ChangeScene(buildNumber);
}

/// <summary>Keeps its object alive when another scene is loaded.</summary>
public sealed class DontDestructableObj : Component
{
    protected override void Awake() => SceneObject.KeepAcrossLoads(Object);
}

/// <summary>A stack outline the table's set carries; nothing at the table shows it.</summary>
public sealed class GhostStack : Component
{
}

/// <summary>A seat's avatar details the table's set carries; nothing at the table reads them.</summary>
public sealed class AvatarInfo : Component
{
    public string avatarName = "";
    public Texture? avatar;
}

/// <summary>The table's configuration marker: no settings of its own.</summary>
public sealed class RouletteConfig : Component
{
}
