using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;

namespace Rondel;

/// <summary>
/// Base of the effects a winning symbol shows: found by its <see cref="winTag"/>, copied under the symbol, started when
/// the copy starts and cancelled when it is destroyed.
/// </summary>
public class WinSymbolBehavior : Component
{
    public string winTag = "";
    public static int AddSortingOrder;
    public SlotSymbol? Symbol;
    public Renderer? SymbolSprite;
    public int SymbolSortingOrder;
    public int SymbolSortingLayerID;
    public SlotController? Slot;
    public int defaultSortingOrder = 10;
    public int defaultSortingLayerID;

    /// <summary>Runs a 0 to 1 value tween of the time on the object, then the continuation.</summary>
    public Action<SceneObject, float, Action> delayAction = (owner, time, next) =>
        SimpleTween.Value(owner, 0, 1, time).AddCompleteCallBack(next);

    static WinSymbolBehavior() => Runtime.RegisterStaticReset(() => AddSortingOrder = 0);

    /// <summary>1, 2, ... 100, then 0 and on again: each effect draws above the one before.</summary>
    public static int GetNextAddSortingOrder()
    {
        if (AddSortingOrder < 100) AddSortingOrder++;
        else AddSortingOrder = 0;
        return AddSortingOrder;
    }

    protected override void Start()
    {
        Symbol = Object.Parent?.GetComponentInParent<SlotSymbol>();
        SymbolSprite = Symbol?.iconRenderer;
        if (SymbolSprite is not null)
        {
            SymbolSortingOrder = SymbolSprite.SortingOrder;
            SymbolSortingLayerID = Runtime.Current.SortingLayers.IndexOf(SymbolSprite.SortingLayer);
        }
        else
        {
            SymbolSortingOrder = defaultSortingOrder;
            SymbolSortingLayerID = defaultSortingLayerID;
        }
        Slot = Object.Parent?.GetComponentInParent<SlotController>();
        PlayWin();
    }

    protected override void OnDestroy() => Cancel();

    public virtual void PlayWin() { }

    public virtual void Cancel() { }

    /// <summary>A sequence of <paramref name="count"/> rounds (at least one) of two halves, then a last step.</summary>
    protected static TweenSeq Rounds(int count, Action<Action> first, Action<Action> second, Action<Action>? last = null)
    {
        var seq = new TweenSeq();
        for (var i = 0; i < Math.Max(1, count); i++)
        {
            seq.Add(first);
            seq.Add(second);
        }
        if (last is not null) seq.Add(last);
        return seq;
    }
}

/// <summary>Blinks its own picture: alpha 1 to 0 and back, 0.25 s each way, <see cref="count"/> times.</summary>
public sealed class WinSpriteBlinkBehavior : WinSymbolBehavior
{
    public int count = 3;
    public TweenSeq? tweenSeq;
    Renderer? _picture;

    public override void PlayWin()
    {
        _picture = GetComponent<Renderer>();
        if (_picture is null) return;
        _picture.SortingOrder = SymbolSortingOrder + GetNextAddSortingOrder();
        var colour = _picture.Color;
        void Alpha(float a)
        {
            if (_picture is { IsDestroyed: false } p) p.Color = colour with { A = a };
        }
        tweenSeq = Rounds(count,
            next => SimpleTween.Value(Object, 1, 0, 0.25f).SetEase(EaseAnim.EaseInSine).SetOnUpdate(Alpha).AddCompleteCallBack(next),
            next => SimpleTween.Value(Object, 0, 1, 0.25f).SetEase(EaseAnim.EaseInSine).SetOnUpdate(Alpha).AddCompleteCallBack(next));
        tweenSeq.Start();
    }

    /// <summary>Stops where it is: a blink cancelled halfway leaves the picture part transparent.</summary>
    public override void Cancel()
    {
        tweenSeq?.Break();
        SimpleTween.Cancel(Object, false);
    }
}

/// <summary>Pulses the symbol to 1.1 times its size and back, 0.15 s each way, then restores its size.</summary>
public sealed class WinSpriteScaleBehavior : WinSymbolBehavior
{
    public int count = 3;
    public TweenSeq? tweenSeq;
    public Vector3 localScale;

    public override void PlayWin()
    {
        if (Symbol is not { } symbol) return;
        localScale = symbol.Transform.LocalScale;
        var x = localScale.X;
        void Scale(float v)
        {
            if (!symbol.IsDestroyed) symbol.Transform.LocalScale = new Vector3(v, v, 1);
        }
        tweenSeq = Rounds(count,
            next => SimpleTween.Value(Object, x, x * 1.1f, 0.15f).SetEase(EaseAnim.EaseInSine).SetOnUpdate(Scale).AddCompleteCallBack(next),
            next => SimpleTween.Value(Object, x * 1.1f, x, 0.15f).SetEase(EaseAnim.EaseInSine).SetOnUpdate(Scale).AddCompleteCallBack(next),
            next =>
            {
                Restore();
                next();
            });
        tweenSeq.Start();
    }

    public override void Cancel()
    {
        tweenSeq?.Break();
        SimpleTween.Cancel(Object, false);
        Restore();
    }

    void Restore()
    {
        if (Symbol is { IsDestroyed: false } symbol && tweenSeq is not null) symbol.Transform.LocalScale = localScale;
    }
}

/// <summary>A copy of the symbol's picture grows, jumps to the slot's top target, falls to the bottom one and shrinks away.</summary>
public sealed class WinJumpBehavior : WinSymbolBehavior
{
    public SceneObject? tweenClone;
    public TweenSeq? tweenSeq;

    public override void PlayWin()
    {
        if (Symbol is not { } symbol || SymbolSprite is not { } picture) return;
        var parent = symbol.Object.Parent ?? symbol.Object;
        var clone = SceneObject.Instantiate(picture.Object, parent);
        clone.Name = picture.Object.Name + " (jump)";
        clone.Transform.Position = picture.Transform.Position;
        if (clone.GetComponent<Renderer>() is { } r) r.SortingOrder = GetNextAddSortingOrder();
        tweenClone = clone;
        var from = clone.Transform.LocalScale.X;
        var to = symbol.Transform.LocalScale.X * 2f;
        void Scale(float v)
        {
            if (!clone.IsDestroyed) clone.Transform.LocalScale = new Vector3(v, v, 1);
        }
        var top = Slot?.topJumpTarget?.Position ?? clone.Transform.Position + new Vector3(0, 200, 0);
        var bottom = Slot?.bottomJumpTarget?.Position ?? clone.Transform.Position - new Vector3(0, 400, 0);
        tweenSeq = new TweenSeq()
            .Add(next => SimpleTween.Value(clone, from, to, 0.2f).SetOnUpdate(Scale).AddCompleteCallBack(next))
            .Add(next => SimpleTween.Move(clone, clone.Transform.Position, top, 0.5f).SetEase(EaseAnim.EaseOutBounce).AddCompleteCallBack(next))
            .Add(next =>
            {
                SimpleTween.Move(clone, clone.Transform.Position, bottom, 0.5f).SetEase(EaseAnim.EaseInCirc).AddCompleteCallBack(next);
                SimpleTween.Value(clone, to, 0, 0.25f).SetDelay(0.26f).SetOnUpdate(Scale);
            })
            .OnComplete(DestroyClone);
        tweenSeq.Start();
    }

    public override void Cancel()
    {
        tweenSeq?.Break();
        SimpleTween.Cancel(Object, false);
        DestroyClone();
    }

    void DestroyClone()
    {
        if (tweenClone is null) return;
        SimpleTween.Cancel(tweenClone, false);
        SceneObject.Destroy(tweenClone);
        tweenClone = null;
    }
}

/// <summary>An effect that carries its own frame animation; it can hide the symbol while it plays.</summary>
public sealed class WinSpriteSeqAnimBehavior : WinSymbolBehavior
{
    public bool hideSymbol;

    public override void PlayWin()
    {
        if (hideSymbol) Symbol?.HideIcon();
        if (GetComponent<Renderer>() is { } r) r.SortingOrder = SymbolSortingOrder + GetNextAddSortingOrder();
    }
}
