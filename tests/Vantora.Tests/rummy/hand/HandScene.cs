/*
 * Builds a rummy hand inside a headless host, so tests can drive the real controller with pointer
 * input while a recording connection takes the server's place. The constructor wires a
 * switched-off controller to its piles, slots, buttons and timer, and Deal then supplies the codes
 * and switches it on. From there a test regroups cards with Arrange, taps or drags them by code,
 * or plays a draw reply with Draw, and reads the outcome from Calls, Groups and the scene objects.
 * Deal comes before the helpers that look up a card, since they search the controller's
 * spawnedCards.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Hosting;
using Vantora.Engine.Input;
using Vantora.Engine.Storage;
using Vantora.Rummy;

namespace Vantora.Tests.Rummy.Hand;

/// <summary>Records what the hand controller asks of its connection, and serves the codes a test hands it.</summary>
public sealed class RecordingConnection : IHandConnection
{
    public List<string> cardNames { get; } = new();
    public string? JokerCode { get; set; }
    public bool SomeoneDeclared { get; set; }
    public bool ResultShowing { get; set; }
    public string? askedCard { get; set; }
    public string? Idropped { get; set; }
    public bool IsDropeCardCalled { get; set; }
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Matches the whole entry, so "drop-card" alone does not count "drop-card BL8"; tests look for
    /// discards with the code included or by prefix.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    public void API_CALL_getCardList() => Calls.Add("my-card");
    public void API_CALL_get_card() => Calls.Add("get-card");
    public void API_CALL_get_drop_card() => Calls.Add("get-drop-card");
    public void API_CALL_drop_card(string code) => Calls.Add("drop-card " + code);
    public void API_CALL_declare() => Calls.Add("declare");
    /// <summary>
    /// The spelling of this entry is what the declare tests compare with, so it can only change
    /// together with them.
    /// </summary>
    public void API_CALL_Wrongdeclare() => Calls.Add("wrong-delclare");
    public void ResyncHand() => Calls.Add("resync");
    public void triggerTimer() => Calls.Add("trigger");
}

public sealed class TestSeatTimer : ISeatTurnTimer
{
    /// <summary>
    /// Equal to the "id" preference the scene stores, which makes this the player's own seat timer.
    /// </summary>
    public string id { get; set; } = HandScene.MyId;
    public float timer { get; set; } = 20;
}

/// <summary>
/// A small table for the hand: a camera at 80 pixels a unit on 1280 x 720, the piles, the finish desk, 14 slots,
/// a deck, the label panel template, the buttons and the declare dialog, all named as the table scene names them.
/// </summary>
public sealed class HandScene
{
    public const string MyId = "7";

    /// <summary>The points controller, or the controller the scene was made with.</summary>
    public GameManager Manager => (GameManager)Controller;
    public readonly RummyHandController Controller;
    public readonly RecordingConnection Connection = new();
    public readonly TestSeatTimer Timer = new();
    public readonly SceneObject Pile, Discard, Finish, Dialog, GroupButton, DiscardButton, AutoSort, Warning;
    readonly HeadlessHost _host;

    public HandScene(HeadlessHost host) : this(host, o => o.AddComponent<GameManager>()) { }

    /// <summary>
    /// The factory receives the switched-off object and must add its controller there. Manager
    /// casts to GameManager, so a scene made with another controller type has to be used through
    /// Controller.
    /// </summary>
    public HandScene(HeadlessHost host, Func<SceneObject, RummyHandController> controller)
    {
        _host = host;
        Preferences.SetString("id", MyId);
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        // Half the visible height in units: 720 pixels over 2 x 4.5 units gives the 80 pixels a
        // unit that the label scale below relies on.
        camera.OrthographicSize = 4.5f;

        var deckRoot = new SceneObject("Deck");
        deckRoot.SetActive(false);
        var deck = CardVisuals.MakeDeck(deckRoot);

        Pile = Area("placeholderCard", new Vector3(-1.5f, 2.2f, 0));
        Discard = Area("Discard_Area", new Vector3(0.5f, 2.2f, 0));
        new SceneObject("Glow", Discard).AddComponent<Glow>();
        Finish = Area("FinishDesk", new Vector3(3f, 2.2f, 0));
        var wildPlace = new SceneObject("WildCardPlace");
        wildPlace.Transform.Position = new Vector3(-3.2f, 2.2f, 0);

        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        var mark = new SceneObject("JokerMark", templates);
        mark.AddComponent<ShapeRenderer>().Size = new Vector2(0.3f, 0.3f);
        var panel = new SceneObject("GroupPanel", templates);
        panel.AddComponent<ShapeRenderer>().Size = new Vector2(1, 0.35f);
        panel.AddComponent<PanelPositioner>();
        var text = new SceneObject("Text", panel);
        text.Transform.LocalScale = new Vector3(1 / 80f, 1 / 80f, 1);
        text.AddComponent<TextLabel>().FontSize = 18;

        Dialog = Hidden("DeclareDialog");
        GroupButton = Hidden("GroupButton");
        DiscardButton = Hidden("DiscardButton");
        AutoSort = Hidden("AutoSortButton");
        Warning = Hidden("Warning");
        var warningText = Warning.AddComponent<TextLabel>();

        var managerObject = new SceneObject("GameManager");
        // Kept off while the fields below are filled in, so the controller does not start on a
        // half-wired table; Deal turns it on.
        managerObject.SetActive(false);
        Controller = controller(managerObject);
        // This local hides the property of the same name, whose cast would throw for a controller
        // that is not a GameManager.
        var Manager = Controller;
        Manager.cachetmanager = Connection;
        Manager.deck = deck;
        Manager.spawnPoint = Pile;
        Manager.wildcardlocation = wildPlace;
        Manager.wildjokerimage = mark;
        Manager.textovercardcanvas = panel;
        Manager.chaalSliders = [Timer];
        Manager.warning = warningText;
        Manager.groupButton = GroupButton;
        Manager.dicardcardbutton = DiscardButton;
        Manager.autoSortButton = AutoSort;
        Manager.declaredialogue = Dialog;
        Manager.discradarea = Discard;
        Manager.puresequecetick = Hidden("PureSequenceTick");
        Manager.sequencetick = Hidden("SequenceTick");
        Manager.scoretick = Hidden("ScoreTick");
        for (var i = 0; i < 14; i++)
        {
            var slot = new SceneObject("Slot" + i);
            slot.Transform.Position = new Vector3(SlotX(i), SlotY, 0);
            // Slots are added from left to right, so the index in cardPositions is the place in
            // the hand, with room for 13 cards and a drawn one.
            Manager.cardPositions.Add(slot);
        }
    }

    public const float SlotY = -1.6f;
    /// <summary>
    /// Slots are half a unit (40 pixels) apart: slot 0 lies at -6, slot 12 at 0 and slot 13 at 0.5.
    /// </summary>
    public static float SlotX(int i) => -6f + 0.5f * i;

    static SceneObject Area(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<ShapeRenderer>().Size = new Vector2(1.1f, 1.5f);
        o.AddComponent<BoxCollider>().Size = new Vector3(1.1f, 1.5f, 0.2f);
        return o;
    }

    static SceneObject Hidden(string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        return o;
    }

    /// <summary>Deals the codes with the given wild card and runs until the hand can be played.</summary>
    public void Deal(string wild, params string[] codes)
    {
        Connection.JokerCode = wild;
        // Codes are appended, not replaced, so a second call on the same scene would deal the
        // first hand's codes again. The codes and the wild card are in place before the controller
        // wakes.
        Connection.cardNames.AddRange(codes);
        Controller.Object.SetActive(true);
        _host.RunUntil(() => Controller.canplay, 20, "the deal");
        _host.Step();
    }

    /// <summary>Puts the hand into exactly these groups (codes in order) and runs the steps that end a change.</summary>
    public void Arrange(params string[][] groups)
    {
        // A working copy that Take empties, so a code listed twice picks two different cards, and
        // a code the hand lacks makes First throw.
        var all = Controller.spawnedCards.ToList();
        SceneObject Take(string code)
        {
            var card = all.First(c => c.GetComponent<Card>()!.name == code);
            all.Remove(card);
            return card;
        }
        // ToList runs the picks here and in order; left lazy, Take would run again on each
        // enumeration and find its cards already gone. Cards left out of the groups drop out of
        // the hand's lists but are not destroyed.
        var lists = groups.Select(g => g.Select(Take).ToList()).ToList();
        while (lists.Count < 6) lists.Add(new List<SceneObject>());
        (Controller.list1, Controller.list2, Controller.list3, Controller.list4, Controller.list5, Controller.list6) =
            (lists[0], lists[1], lists[2], lists[3], lists[4], lists[5]);
        // The flat hand has to follow group order, so it is rebuilt from the same lists before the
        // layout, label and validity steps run on it.
        Controller.spawnedCards = lists.SelectMany(g => g).ToList();
        Controller.Relayout();
        Controller.canvastext();
        Controller.CheckAfterEveryMove();
        _host.Step();
    }

    public SceneObject CardOf(string code) => Controller.spawnedCards.First(c => c.GetComponent<Card>()!.name == code);

    public List<string> Codes(List<SceneObject> cards) => cards.Select(c => c.GetComponent<Card>()!.name).ToList();

    public List<List<string>> Groups() => Controller.lists.Select(Codes).ToList();

    public Vector2 Screen(Vector3 world) => Camera.Main!.WorldToScreen(world);

    /// <summary>A point on the uncovered part of a card.</summary>
    public Vector2 ScreenOfCard(string code)
    {
        var card = CardOf(code);
        var box = card.GetComponent<BoxCollider>()!;
        // Aims at the collider's centre instead of the card's own position, so the press follows
        // the part of the card that the collider covers.
        return Screen(card.Transform.Position + box.Center);
    }

    public void Tap(string code) => _host.Click(ScreenOfCard(code));

    public void DragCard(string code, Vector2 to) => _host.Drag(ScreenOfCard(code), to);

    /// <summary>Draws a card as the connection does on a draw reply, and waits for it to land.</summary>
    public void Draw(string code, string pile = "placeholderCard")
    {
        // The asked card is set before the routine starts, as the draw reply carries the code and
        // the routine is only told the pile.
        Connection.askedCard = code;
        Controller.StartRoutine(Controller.InatntiateSingleCard(pile));
        _host.RunFor(0.7f);
    }
}
