/*
 * Builds a slot, a cell and its picture by hand and plays win effects on the cell's symbol.
 * Template puts a behaviour under an inactive parent and adds it to the icon's list or the slot's;
 * Show asks the symbol for the effect by tag and steps one short frame. The tests then run time
 * forward, read alpha, scale or position, and end the effect by destroying, cancelling or
 * disabling. Destruction takes effect at the end of a frame, so a step has to come before
 * IsDestroyed is read.
 */
using System.Numerics;
using Rondel;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Wheels.Slots.Kit;

/// <summary>The win effects a symbol shows: blink, pulse, jump and frame animation, the tag lookup and the sorting offsets.</summary>
[Collection("Runtime")]
public sealed class WinEffectTests : AppTestBase
{
    readonly SlotController _slot;
    readonly SlotSymbol _symbol;
    readonly SlotIcon _icon;
    readonly SceneObject _templates;

    public WinEffectTests()
    {
        Host.Runtime.Scenes.Register("Empty", _ => { });
        Host.LoadScene("Empty");
        var slot = new SceneObject("Slot");
        _slot = slot.AddComponent<SlotController>();
        _slot.topJumpTarget = new SceneObject("Top", slot).Transform;
        _slot.topJumpTarget.Position = new Vector3(0, 300, 0);
        _slot.bottomJumpTarget = new SceneObject("Bottom", slot).Transform;
        _slot.bottomJumpTarget.Position = new Vector3(0, -300, 0);
        var cell = new SceneObject("Cell", slot);
        _symbol = cell.AddComponent<SlotSymbol>();
        var picture = new SceneObject("Icon", cell);
        var renderer = picture.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = 5;
        _symbol.iconRenderer = renderer;
        _icon = cell.AddComponent<SlotIcon>();
        _symbol.icon = _icon;
        _templates = new SceneObject("Templates", slot);
        _templates.SetActive(false);
    }

    T Template<T>(string tag, bool own = false, bool withPicture = false) where T : WinSymbolBehavior, new()
    {
        var o = new SceneObject(typeof(T).Name + " " + tag, _templates);
        if (withPicture) o.AddComponent<SpriteRenderer>();
        var behaviour = o.AddComponent<T>();
        behaviour.winTag = tag;
        if (own) _icon.privateWinBehaviors.Add(behaviour);
        else _slot.winSymbolBehaviors.Add(behaviour);
        return behaviour;
    }

    T Show<T>(string tag) where T : WinSymbolBehavior
    {
        // IsType fails on null and on a derived type, so a tag that finds nothing stops the test
        // here. The 1 ms frame after it lets the effect start while using up next to none of its
        // time.
        var effect = Assert.IsType<T>(_symbol.ShowWinPrefab(tag));
        Host.Step(0.001f);
        return effect;
    }

    [Fact]
    public void Sorting_offsets_run_1_to_100_then_0()
    {
        // The counter is static and the run is expected to begin at 1, so it has to be at its
        // start when this test begins. The 103 values cover one wrap: 100 is followed by 0, then 1
        // and 2.
        var offsets = Enumerable.Range(0, 103).Select(_ => WinSymbolBehavior.GetNextAddSortingOrder()).ToList();
        Assert.Equal(Enumerable.Range(1, 100).Concat([0, 1, 2]), offsets);
    }

    /// <summary>
    /// "in" is part of "own win" and of "slot win", and the icon's list is searched first; "big" is
    /// in no own tag, so the search goes on to the slot's list.
    /// </summary>
    [Theory]
    [InlineData("win", "own win")]
    [InlineData("big", "slot big")]
    [InlineData("in", "own win")]
    [InlineData("wild", null)]
    [InlineData("", null)]
    public void The_icons_own_effects_come_before_the_slots_and_the_first_tag_that_contains_the_name_wins(string tag, string? found)
    {
        Template<WinSpriteSeqAnimBehavior>("slot win");
        Template<WinSpriteSeqAnimBehavior>("slot big");
        Template<WinSpriteSeqAnimBehavior>("own win", own: true);
        Template<WinSpriteSeqAnimBehavior>("own win 2", own: true);
        Assert.Equal(found, SlotSymbol.FindTemplate(_icon, _slot, tag)?.winTag);
    }

    [Fact]
    public void A_shown_effect_is_a_copy_under_the_symbol_that_finds_its_symbol_and_slot_and_draws_above_it()
    {
        Template<WinSpriteSeqAnimBehavior>("anim", withPicture: true).hideSymbol = true;
        var effect = Show<WinSpriteSeqAnimBehavior>("anim");
        Assert.Same(_symbol.Object, effect.Object.Parent);
        Assert.Equal(Vector3.One, effect.Transform.LocalScale);
        Assert.Same(_symbol, effect.Symbol);
        Assert.Same(_slot, effect.Slot);
        Assert.Equal(5, effect.SymbolSortingOrder);
        Assert.Equal(6, effect.GetComponent<SpriteRenderer>()!.SortingOrder);
        // hideSymbol turns the symbol's own picture off while the effect shows, and destroying the
        // effect has to turn it on again, or the cell would stay blank.
        Assert.False(_symbol.iconRenderer!.Enabled);
        _symbol.DestroyWinObject();
        Host.Step();
        Assert.True(effect.IsDestroyed);
        Assert.True(_symbol.iconRenderer.Enabled);
    }

    /// <summary>
    /// A round lasts about half a second: at 0.55 s one round is over and two are not, and at 1.05
    /// s two are. A count of 0 plays like 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0.55f, true)]
    [InlineData(1, 0.55f, true)]
    [InlineData(2, 0.55f, false)]
    [InlineData(2, 1.05f, true)]
    public void A_blink_plays_count_rounds_and_at_least_one(int count, float after, bool complete)
    {
        Template<WinSpriteBlinkBehavior>("blink", withPicture: true).count = count;
        var blink = Show<WinSpriteBlinkBehavior>("blink");
        var picture = blink.GetComponent<SpriteRenderer>()!;
        Host.RunFor(0.25f);
        Assert.True(picture.Color.A < 0.1f);
        Host.RunFor(after - 0.25f);
        Assert.Equal(complete, blink.tweenSeq!.IsComplete);
        if (complete) Assert.Equal(1f, picture.Color.A);
    }

    [Fact]
    public void A_cancelled_blink_leaves_its_alpha_where_it_was()
    {
        Template<WinSpriteBlinkBehavior>("blink", withPicture: true);
        var blink = Show<WinSpriteBlinkBehavior>("blink");
        var picture = blink.GetComponent<SpriteRenderer>()!;
        Host.RunFor(0.12f);
        var alpha = picture.Color.A;
        // Catches the fade part way; at full or zero alpha an unchanged value would prove little.
        Assert.InRange(alpha, 0.05f, 0.95f);
        blink.Cancel();
        Host.RunFor(0.5f);
        Assert.Equal(alpha, picture.Color.A);
    }

    [Theory]
    [InlineData(0.07f)]
    [InlineData(0.2f)]
    [InlineData(2f)]
    public void A_scale_effect_always_gives_the_symbol_its_size_back(float after)
    {
        // A size of 2 shows that the size from before the effect is restored, not a fixed 1.
        _symbol.Transform.LocalScale = new Vector3(2, 2, 1);
        Template<WinSpriteScaleBehavior>("pulse");
        var pulse = Show<WinSpriteScaleBehavior>("pulse");
        Host.RunFor(after);
        // At 0.07 s and 0.2 s the pulse is still under way, so the restore below has something to
        // undo.
        if (after < 0.3f) Assert.NotEqual(2f, _symbol.Transform.LocalScale.X);
        _symbol.DestroyWinObject();
        Host.Step();
        Assert.True(pulse.IsDestroyed);
        Assert.Equal(new Vector3(2, 2, 1), _symbol.Transform.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_jump_copy_travels_to_the_targets_and_is_destroyed_at_its_end_or_on_cancel(bool cancel)
    {
        Template<WinJumpBehavior>("jump");
        var jump = Show<WinJumpBehavior>("jump");
        var clone = jump.tweenClone!;
        Assert.NotSame(_symbol.iconRenderer!.Object, clone);
        Host.RunFor(0.21f);
        Assert.Equal(2f, clone.Transform.LocalScale.X, 2);
        if (cancel)
        {
            _symbol.DestroyWinObject();
            // The effect goes at the end of this frame, and the copy it destroys then at the end of the next.
            Host.Steps(2);
            Assert.True(clone.IsDestroyed);
            return;
        }
        // About 0.69 s in, the copy is near the top target's height of 300; 0.6 s later the chain
        // has finished and the copy is destroyed.
        Host.RunFor(0.48f);
        Assert.InRange(clone.Transform.Position.Y, 280f, 300.01f);
        Host.RunFor(0.6f);
        Assert.True(clone.IsDestroyed);
        Assert.True(jump.tweenSeq!.IsComplete);
    }

    [Fact]
    public void A_symbol_that_is_disabled_drops_its_effect()
    {
        Template<WinSpriteBlinkBehavior>("blink", withPicture: true);
        var blink = Show<WinSpriteBlinkBehavior>("blink");
        // Disabling the symbol's object also has to clear winObject, so that no reference to the
        // destroyed effect is left.
        _symbol.Object.SetActive(false);
        Host.Step();
        Assert.True(blink.IsDestroyed);
        Assert.Null(_symbol.winObject);
    }
}
