/*
 * Checks the scene tree: searching it, moving objects between parents, copying it and picking from
 * it by screen position. Objects register with the runtime behind the headless host as they are
 * created, which is why static searches and HitTest see them without a step. The copy tests use
 * Holder, whose fields hold the kinds of reference that Instantiate has to redirect or leave
 * alone.
 */
using System.Numerics;
using Vantora.Engine.Hosting;

namespace Vantora.Engine.Tests;

[Collection("Runtime")]
public sealed class HierarchyTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Target and Items point inside the copied tree, Peer at the component itself, Outside beyond
    /// the tree, and OnPress is a delegate bound to an instance. Clicks tells which instance a call
    /// reached.
    /// </summary>
    sealed class Holder : Component
    {
        public SceneObject? Target;
        public List<SceneObject> Items = new();
        public Holder? Peer;
        public SceneObject? Outside;
        public int Clicks;
        public Action? OnPress;
        public void Press() => Clicks++;
    }

    sealed class Marker : Component;

    [Fact]
    public void Find_by_name_path_and_index_and_components_in_children()
    {
        var root = new SceneObject("Canvas");
        var panel = new SceneObject("Panel", root);
        var title = new SceneObject("Title", panel);
        var hidden = new SceneObject("Hidden", panel);
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);

        Assert.Same(title, root.Find("Panel/Title"));
        Assert.Same(title, SceneObject.Find("Canvas/Panel/Title"));
        // A bare name is found at any depth here, while a name with slashes is followed as a path
        // from a root.
        Assert.Same(title, SceneObject.Find("Title"));
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.Same(hidden, SceneObject.Find("Hidden", includeInactive: true));
        // Child indexes count inactive children too, although the searches skip them by default.
        Assert.Same(hidden, panel.GetChild(1));
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.NotNull(root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Single(_host.Runtime.Scenes.FindAll<Marker>(includeInactive: true));

        // Moves Hidden in front of Title, so indexes taken earlier no longer fit.
        hidden.SiblingIndex = 0;
        Assert.Same(hidden, panel.GetChild(0));
    }

    [Fact]
    public void World_position_follows_parents_and_set_parent_keeps_it()
    {
        var a = new SceneObject("A");
        a.Transform.LocalPosition = new Vector3(2, 1, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var b = new SceneObject("B", a);
        b.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The parent's scale applies to the local position before its own position is added: 2 + 2
        // * 1 = 4 across and 1 up.
        Assert.Equal(new Vector3(4, 1, 0), b.Transform.Position);

        a.Transform.LocalPosition = new Vector3(0, 0, 0);
        Assert.Equal(new Vector3(2, 0, 0), b.Transform.Position); // cached matrix refreshed

        // Leaving the parent keeps the place in the world, so the local values must take over what
        // A gave: position 2 and scale 2.
        b.SetParent(null);
        Assert.Equal(new Vector3(2, 0, 0), b.Transform.Position);
        Assert.Equal(2f, b.Transform.LocalScale.X, 3);

        var c = new SceneObject("C");
        c.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // C is turned by 90 degrees, so B's local position must change to hold its world position.
        // The comparison is rounded because the turn brings in float error.
        b.SetParent(c);
        Assert.Equal(2f, b.Transform.Position.X, 3);
        Assert.Equal(0f, b.Transform.Position.Y, 3);
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_points_inner_references_at_the_copies()
    {
        var template = new SceneObject("Card");
        var mark = new SceneObject("Mark", template);
        var outside = new SceneObject("Elsewhere");
        var holder = template.AddComponent<Holder>();
        holder.Target = mark;
        holder.Items.Add(mark);
        holder.Peer = holder;
        holder.Outside = outside;
        // The delegate is bound to the template's Holder; copied as it stands, it would count
        // clicks on the template.
        holder.OnPress = holder.Press;

        var copy = SceneObject.Instantiate(template);
        var copied = copy.GetComponent<Holder>()!;
        var copiedMark = copy.Find("Mark");

        Assert.Equal("Card", copy.Name);
        Assert.NotSame(holder, copied);
        Assert.Same(copiedMark, copied.Target);
        // The list must be a new one, or adding to the copy would also change the template. Its
        // items are redirected as well.
        Assert.NotSame(holder.Items, copied.Items);
        Assert.Same(copiedMark, copied.Items[0]);
        Assert.Same(copied, copied.Peer);
        // A reference leading out of the copied tree stays on the same object, because it has no
        // copy.
        Assert.Same(outside, copied.Outside);
        copied.OnPress!();
        Assert.Equal(1, copied.Clicks);
        Assert.Equal(0, holder.Clicks);
    }

    [Fact]
    public void A_copied_button_has_listeners_of_its_own_and_the_templates_move_to_the_copy()
    {
        var template = new SceneObject("Tile");
        var holder = template.AddComponent<Holder>();
        var button = template.AddComponent<UI.Button>();
        button.OnClick.AddListener(holder.Press);

        var copy = SceneObject.Instantiate(template);
        var copiedButton = copy.GetComponent<UI.Button>()!;
        var extra = 0;
        copiedButton.OnClick.AddListener(() => extra++);
        copiedButton.OnClick.Invoke();
        // The template's listener now presses the copy's Holder, and the listener added later runs
        // beside it, while the template's own count stays 0.
        Assert.Equal((1, 0, 1), (copy.GetComponent<Holder>()!.Clicks, holder.Clicks, extra));
        button.OnClick.Invoke();
        // Extra stays at 1, so the listener added to the copy did not reach the template's button.
        Assert.Equal((1, 1), (holder.Clicks, extra));
    }

    [Fact]
    public void Hit_test_takes_the_topmost_by_sorting_order_then_tree_order()
    {
        var cam = new SceneObject("Main Camera");
        cam.AddComponent<Drawing.Camera>();
        // All cards stand at the origin and overlap at the screen's centre, so order alone decides
        // the pick.
        SceneObject Card(string name, int order)
        {
            var o = new SceneObject(name);
            o.AddComponent<Drawing.ShapeRenderer>().SortingOrder = order;
            o.AddComponent<Input.BoxCollider>();
            return o;
        }
        var high = Card("High", 5);
        Card("Low", 1);
        Card("LaterLow", 1);
        var centre = new Vector2(640, 360);
        Assert.Same(high, _host.Runtime.HitTest(centre));
        // With High at 0, Low and LaterLow tie at 1 and the later one in the tree wins, as it is
        // drawn on top.
        high.GetComponent<Drawing.ShapeRenderer>()!.SortingOrder = 0;
        Assert.Equal("LaterLow", _host.Runtime.HitTest(centre)!.Name);
        Assert.Null(_host.Runtime.HitTest(new Vector2(10, 10)));
    }
}
