using System.Collections;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Audio;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Tables.TeenPatti;

/// <summary>The deal's walk for a list of coins: each shows when it arrives; its coin kind drawn from the pot's.</summary>
public sealed class Coinanim : Component
{
    public float moveTime = 0.1f;
    public float delayBetweenCoins = 0.5f;
    public int frames = 10;
    public readonly List<(SceneObject Coin, Vector3 From, Vector3 To)> coins = new();

    protected override void Start()
    {
        if (GetComponent<Renderer>() is { } own) own.Enabled = false;
        if (coins.Count > 0) StartRoutine(Walk());
    }

    IEnumerator Walk()
    {
        var kinds = SceneObject.Find("Pot")?.GetComponent<GetCoin>();
        foreach (var (coin, from, to) in coins.ToArray())
        {
            if (coin.IsDestroyed) continue;
            if (kinds?.coin() is { } kind && coin.GetComponent<Image>() is { } image) image.Sprite = kind;
            coin.Transform.Position = from;
            for (var f = 1; f <= frames; f++)
            {
                coin.Transform.Position = Vector3.Lerp(from, to, f / (float)frames);
                yield return new WaitForSeconds(moveTime / frames);
            }
            coin.SetActive(true);
            yield return new WaitForSeconds(delayBetweenCoins);
        }
    }
}

/// <summary>1.5 s after it starts, moves from the start to the end point over the duration while scaling, then goes 1 s later.</summary>
public sealed class ChaalAnimScript : Component
{
    public float duration = 2f;
    public Vector3 startPoint, endPoint;
    public float endScale = 1f;

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        yield return new WaitForSeconds(1.5f);
        Object.Transform.Position = startPoint;
        Tweens.Move(Object.Transform, endPoint, duration).SetEase(Ease.Linear);
        Tweens.Scale(Object.Transform, endScale, duration).SetEase(Ease.Linear);
        yield return new WaitForSeconds(duration + 1f);
        SceneObject.Destroy(Object);
    }
}

/// <summary>Each frame moves towards its target and scales back to its start scale; stops within 0.1 of the target.</summary>
public sealed class MainCardAnim : Component
{
    public float moveSpeed = 5f;
    public float scaleSpeed = 1f;
    public Vector3 target;
    Vector3 _startScale = Vector3.One;

    protected override void Awake() => _startScale = Object.Transform.LocalScale;

    protected override void Update()
    {
        var t = Object.Transform;
        t.Position = Vector3.Lerp(t.Position, target, Math.Min(1f, moveSpeed * Time.DeltaTime));
        t.LocalScale = Vector3.Lerp(t.LocalScale, _startScale, Math.Min(1f, scaleSpeed * Time.DeltaTime));
        if (Vector3.Distance(t.Position, target) < 0.1f) Enabled = false;
    }
}

/// <summary>1 s after it is enabled, moves to the target and scales to the target scale, each in 0.5 s.</summary>
public sealed class TextAnimToCoin : Component
{
    public Vector3 target;
    public float targetScale = 1f;

    protected override void OnEnable() => Invoke(() =>
    {
        Tweens.Move(Object.Transform, target, 0.5f).SetEase(Ease.Linear);
        Tweens.Scale(Object.Transform, targetScale, 0.5f).SetEase(Ease.Linear);
    }, 1f);
}

/// <summary>Lets its audio source play only while the stored sound switch is on.</summary>
public sealed class PAttiaudio : Component
{
    protected override void OnEnable()
    {
        if (GetComponent<AudioSource>() is { } source) source.Enabled = Configuration.GetSound() == "on";
    }
}

/// <summary>The pot's coin kinds; <see cref="coin"/> gives one of them, uniformly at random.</summary>
public sealed class GetCoin : Component
{
    public readonly List<Sprite> kinds = new();
    static readonly Random Pick = new();

    public Sprite? coin() => kinds.Count == 0 ? null : kinds[Pick.Next(kinds.Count)];

    /// <summary>A new coin from the template at the world point, at scale 0, with a random kind.</summary>
    public static SceneObject Make(SceneObject template, SceneObject parent, Vector3 at)
    {
        var coin = SceneObject.Instantiate(template, parent);
        coin.SetActive(true);
        coin.Transform.Position = at;
        coin.Transform.LocalScale = Vector3.Zero;
        if (SceneObject.Find("Pot")?.GetComponent<GetCoin>()?.coin() is { } kind && coin.GetComponent<Image>() is { } image) image.Sprite = kind;
        return coin;
    }
}

/// <summary>The amount label of one coin.</summary>
public sealed class CoinAmount : Component
{
    public TextLabel? amount;
}

/// <summary>
/// Enabled and disabled with the turn panel. This desktop has no vibration: enabling says so in the log; 2 s after it
/// starts it disables itself.
/// </summary>
public sealed class VibrationController : Component
{
    public const string Unsupported = "Vibration is not supported on this device.";

    public static bool DeviceSupportsVibration => false;

    protected override void OnEnable()
    {
        if (!DeviceSupportsVibration) Log.Warning(Unsupported);
    }

    protected override void Start() => Invoke(() => Enabled = false, 2f);
}

/// <summary>A seat timer holder with no behaviour of its own.</summary>
public sealed class TeenPatti_Chaal : Component
{
    public Slider? slider;
    public float totalTime = 30f;
    public float timer;
    public string id = "";
    public SceneObject? @object;
    public readonly List<Sprite> coins = new();
    public SceneObject? parent1, parent2;
    public bool ownTurn;
}

/// <summary>The end-of-hand show: the player ("My") against the opponent ("Other"), names, pictures and cards.</summary>
public sealed class ShowPanel : Component
{
    public TextLabel? myName, otherName;
    public Image? myPicture, otherPicture;
    public readonly List<Image> myCards = new(), otherCards = new();
    public SceneObject? mySide, otherSide;
    public Vector3 myPicturePlace, otherPicturePlace;

    public void Open(TPGameUser? mine, TPGameUser? other, Sprite? myAvatar, Sprite? otherAvatar)
    {
        Object.SetActive(true);
        Fill(myName, myPicture, myCards, mine, myAvatar);
        Fill(otherName, otherPicture, otherCards, other, otherAvatar);
        Grey(mySide, false);
        Grey(otherSide, false);
    }

    static void Fill(TextLabel? name, Image? picture, List<Image> cards, TPGameUser? user, Sprite? avatar)
    {
        if (name is not null) name.Text = DisplayText.Name(user?.name ?? "");
        if (picture is not null && avatar is not null)
        {
            picture.Sprite = avatar;
            picture.Color = Color.White;
        }
        string?[] codes = [user?.card1, user?.card2, user?.card3];
        for (var i = 0; i < cards.Count && i < 3; i++)
        {
            var code = TeenPattiRules.CardCode(codes[i]);
            cards[i].Sprite = Rummy.CardArt.IsKnown(code) ? Rummy.CardArt.Face(code) : Rummy.CardArt.Back;
            cards[i].Object.Name = "Card" + i + (Rummy.CardArt.IsKnown(code) ? ":" + code : "");
        }
    }

    /// <summary>The pictures slide into place and the loser's side greys.</summary>
    public void Settle(bool iWon)
    {
        if (myPicture is not null) Tweens.LocalMove(myPicture.Object.Transform, myPicturePlace, 0.5f);
        if (otherPicture is not null) Tweens.LocalMove(otherPicture.Object.Transform, otherPicturePlace, 0.5f);
        Grey(iWon ? otherSide : mySide, true);
    }

    static void Grey(SceneObject? side, bool grey)
    {
        if (side is null) return;
        side.Name = side.Name.Split(':')[0] + (grey ? ":lost" : "");
        // Pictures and cards are tinted; the plain panels keep their colour.
        foreach (var image in side.GetComponentsInChildren<Image>(includeInactive: true))
            if (image.Sprite is not null) image.Color = grey ? new Color(0.5f, 0.5f, 0.5f, 1f) : Color.White;
    }

    public void Close() => Object.SetActive(false);
}
