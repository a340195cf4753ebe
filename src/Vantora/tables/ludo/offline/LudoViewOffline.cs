/*
 * Puts an offline Ludo game on screen: tokens, dice, turn ring, emoji, sounds, result board,
 * colours, rotation and panels. A token stands on a box by being a child of the scene object that
 * LudoBoxHolders returns for it, so a move re-parents the token and has Arrange spread out the
 * tokens in the box it left and the box it reached. Hops, runs back, dice rolls and the countdown
 * are routines that end by calling the delegate they were given, which hands control back to the
 * game. Dice values and target boxes arrive as arguments and are not chosen here. Sounds go
 * through SoundManagerOffline, whose ticking clip a turn ring starts and a hopping token stops.
 */
using System.Collections;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Tables.Ludo.Offline;
using Color = Vantora.Engine.Drawing.Color;

namespace LudoClassicOffline;

/// <summary>The board's boxes as holders: every token stands in the holder of its box.</summary>
public sealed class LudoBoxHolders : Component
{
    public LudoBoard Board = LudoBoard.Standard;
    /// <summary>Track holders by track index.</summary>
    public SceneObject[] track = [];
    /// <summary>Per position: its home column (5), its home, and its four start-area spots.</summary>
    public SceneObject[][] homeColumn = new SceneObject[4][];
    public SceneObject[] home = new SceneObject[4];
    public SceneObject[][] yard = new SceneObject[4][];
    public SceneObject? trailTemplate;

    /// <summary>
    /// A negative box is the start area and Home or beyond is the home; the board decides the rest.
    /// A negative TrackIndex means the home column, whose array counts from the first box after the
    /// track: LastTrackBox + 1 gives 0 and LastTrackBox + 3 gives 2. The token number matters only
    /// in the start area, where each token has its own spot. The holder arrays must be filled
    /// before this is called.
    /// </summary>
    public SceneObject HolderOf(int position, int box, int token)
    {
        if (box < 0) return yard[position][token];
        if (box >= Board.Home) return home[position];
        var t = Board.TrackIndex(position, box);
        return t >= 0 ? track[t] : homeColumn[position][box - Board.LastTrackBox - 1];
    }

    /// <summary>Tokens sharing a box stand side by side, smaller the more there are; later ones drawn above.</summary>
    public static void Arrange(SceneObject holder)
    {
        // Hidden and moving tokens are left out, so a token in mid-hop is not pulled off its path
        // and does not shrink the ones standing in the box.
        var tokens = holder.Children.Where(c => c.GetComponent<CoockieMovementOffline>() is { } t && c.ActiveSelf && !t.moving).ToList();
        var n = tokens.Count;
        var scale = n <= 1 ? 1f : n <= 2 ? 0.8f : n <= 4 ? 0.65f : 0.5f;
        for (var i = 0; i < n; i++)
        {
            // Rows hold four tokens, 20 apart and centred. Two tokens stand at x -10 and 10, four
            // at -30, -10, 10 and 30. With five, the first four move up to y 10 and the fifth
            // starts a second row at (-30, -10).
            var offset = n <= 1 ? Vector2.Zero : new Vector2((i % 4 - (Math.Min(n, 4) - 1) / 2f) * 20f, i < 4 ? (n > 4 ? 10f : 0f) : -10f);
            var token = tokens[i];
            // Start-area tokens keep the larger scale and raised position that PlaceAt gave them.
            if (token.GetComponent<CoockieMovementOffline>()!.myLastBoxIndex < 0) continue;
            token.Transform.LocalPosition = new Vector3(offset, 0);
            token.Transform.LocalScale = new Vector3(scale, scale, 1);
        }
    }
}

/// <summary>One token: its seat and colour, its box along its path, and its hops.</summary>
public sealed class CoockieMovementOffline : Component
{
    public int seatIndex;
    public int position;
    public int staticIndex;
    /// <summary>Box along its path: -1 start area, 0 the first box, the board's home last.</summary>
    public int myLastBoxIndex = -1;
    public bool isSafe;
    public float jumpPower = 30f;
    public int jumpCount = 1;
    public float moveTime = 0.12f;
    public float delayPerBox = 0.16f;
    public const float RunBackPerBox = 0.009f;
    public Color colour;
    public LudoBoxHolders? holders;
    public SoundManagerOffline? sound;
    public SceneObject? ring;
    public TextLabel? awayText;
    /// <summary>
    /// True during Hop and RunBack. Arrange skips a token while this is set, so it has to be
    /// cleared before the closing Arrange or the token would be left out of its final box's layout.
    /// </summary>
    public bool moving;
    /// <summary>Hops of the latest run back to box 0.</summary>
    public int runBackHops;

    /// <summary>
    /// A token in the start area counts as standing on box 0, so boxes -1 and 0 both give the full
    /// Home distance. Without holders the result is 0.
    /// </summary>
    public int BoxesToHome => holders is null ? 0 : holders.Board.Home - Math.Max(0, myLastBoxIndex);

    public void Mark(bool movable)
    {
        ring?.SetActive(movable);
        if (awayText is not null) awayText.Text = BoxesToHome.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Puts the token straight on a box, without hops.</summary>
    public void PlaceAt(int box)
    {
        // The box is stored before Arrange runs below, because Arrange reads it to tell start-area
        // tokens from those on the board.
        myLastBoxIndex = box;
        var holder = holders!.HolderOf(position, box, staticIndex);
        var old = Object.Parent;
        Object.SetParent(holder, false);
        // A token at home is hidden, which also takes it out of the count in Arrange.
        Object.SetActive(box < holders.Board.Home);
        Transform.LocalPosition = box < 0 ? new Vector3(0, 30, 0) : Vector3.Zero;
        var s = box < 0 ? 1.5f : 1f;
        Transform.LocalScale = new Vector3(s, s, 1);
        // Comes after the re-parenting, so the tokens left behind are spread without this one.
        // When the holder has not changed, one Arrange is enough.
        if (old is not null && old != holder) LudoBoxHolders.Arrange(old);
        LudoBoxHolders.Arrange(holder);
    }

    /// <summary>Hops box by box from where it stands to <paramref name="to"/>, then runs <paramref name="done"/>.</summary>
    public IEnumerator Hop(int to, Action done)
    {
        moving = true;
        var from = myLastBoxIndex;
        // From the start area the token enters on box 0 whatever the target is. Otherwise it
        // visits each box after the current one: from 3 to 6 gives 4, 5, 6. A target at or behind
        // the token gives an empty list, so the loop is skipped.
        var boxes = from < 0 ? new[] { 0 } : Enumerable.Range(from + 1, Math.Max(0, to - from)).ToArray();
        foreach (var box in boxes)
        {
            var old = Object.Parent;
            // Updated at every hop, so the token's box and its holder agree while it is still
            // under way.
            myLastBoxIndex = box;
            var holder = holders!.HolderOf(position, box, staticIndex);
            Object.SetParent(holder, true);
            if (old is not null) LudoBoxHolders.Arrange(old);
            // Clears tweens still running on the token, such as those of the previous hop, before
            // new ones take over its scale and position.
            Tweens.Kill(Transform);
            Tweens.Sequence().Append(Tweens.Scale(Transform, 1.4f, moveTime / 2)).Append(Tweens.Scale(Transform, 1f, moveTime / 2));
            // The target is the new holder's own centre, as the token is already its child.
            // Arrange moves it aside at the end if others share the box.
            SpaceTweens.LocalJump(Transform, Vector3.Zero, jumpPower, jumpCount, moveTime);
            yield return new WaitForSeconds(moveTime);
            // The first landing silences the turn's ticking; on later boxes the call finds nothing
            // playing and returns.
            sound?.StopTimer();
            Trail(holder);
            sound?.Play(SoundManagerOffline.TokenMove);
            // The pause fills a box's time up to delayPerBox and is left out after the last one.
            // With the defaults, three boxes take 0.16 + 0.16 + 0.12 = 0.44 s. The clamp keeps the
            // wait from going negative when moveTime is the longer.
            if (box != boxes[^1]) yield return new WaitForSeconds(Math.Max(0, delayPerBox - moveTime));
        }
        // Cleared before the closing Arrange, so the token is laid out with the others in its box.
        moving = false;
        var last = myLastBoxIndex;
        var home = holders!.Board.Home;
        if (last >= home)
        {
            sound?.Play(SoundManagerOffline.TokenHome);
            // The burst hangs on the home holder and not on the token, so hiding the token on the
            // next line does not hide the effect.
            HomeEffect();
            Object.SetActive(false);
        }
        else if (holders.Board.IsStar(position, last) || isSafe) sound?.Play(SoundManagerOffline.TokenSafe);
        if (Object.Parent is { } parent) LudoBoxHolders.Arrange(parent);
        done();
    }

    /// <summary>
    /// Tints the box's child named "Trail" in the token's colour and fades it over ten box delays,
    /// 1.6 s by default. A holder without that child shows no trail.
    /// </summary>
    void Trail(SceneObject holder)
    {
        var trail = holder.Find("Trail")?.GetComponent<Image>();
        if (trail is null) return;
        trail.Color = colour.WithAlpha(0.7f);
        Tweens.Fade(trail, 0f, 10 * delayPerBox);
    }

    void HomeEffect()
    {
        var homeHolder = holders!.home[position];
        var burst = Ui.Panel(homeHolder, "HomeEffect", new Vector2(90, 90), colour.WithAlpha(0.8f), 45);
        burst.GetComponent<Image>()!.RaycastTarget = false;
        Tweens.Scale(burst.Transform, 2f, 0.6f);
        Tweens.Fade(burst.GetComponent<Image>()!, 0f, 0.6f);
        // Removed 0.1 s after its 0.6 s tweens end, so they do not run on a destroyed object.
        SceneObject.Destroy(burst, 0.7f);
    }

    /// <summary>Captured: the effect on the box, then a run back one box at a time to box 0 (and the start area in "CLASSIC").</summary>
    public IEnumerator RunBack(int from, bool toStartArea, Action done)
    {
        moving = true;
        runBackHops = 0;
        // The burst is attached to the box of the capture, so it stays there while the token runs
        // away.
        var at = holders!.HolderOf(position, from, staticIndex);
        var burst = Ui.Panel(at, "CaptureEffect", new Vector2(80, 80), Color.Hex("#FF5A3C"), 40);
        burst.GetComponent<Image>()!.RaycastTarget = false;
        SceneObject.Destroy(burst, 0.5f);
        sound?.StopEffects();
        sound?.Play(SoundManagerOffline.Capture);
        // Walks down to box 0 inclusive: from box 5 it visits 4, 3, 2, 1 and 0, which is five hops
        // and about 0.045 s of waiting. From box 0 there is no hop and runBackHops stays 0.
        for (var box = from - 1; box >= 0; box--)
        {
            var old = Object.Parent;
            myLastBoxIndex = box;
            Object.SetParent(holders.HolderOf(position, box, staticIndex), true);
            if (old is not null) LudoBoxHolders.Arrange(old);
            SpaceTweens.LocalJump(Transform, new Vector3(0, 27, 0), 10f, 1, RunBackPerBox);
            runBackHops++;
            yield return new WaitForSeconds(RunBackPerBox);
        }
        moving = false;
        myLastBoxIndex = 0;
        if (Object.Parent is { } parent) LudoBoxHolders.Arrange(parent);
        // Comes after the token has settled on box 0, because PlaceAt takes it out of that holder,
        // spreads the tokens left there and sets the start-area scale and position.
        if (toStartArea) PlaceAt(-1);
        done();
    }
}

/// <summary>The dice: tapped on the player's own turn, it rolls through frames and shows the engine's value.</summary>
public sealed class DiceAnimationOffline : Component
{
    public Image? face;
    public SceneObject[] pips = [];
    public SoundManagerOffline? sound;
    public Button? button;
    public int shownValue = 1;
    /// <summary>
    /// Set from the start of a roll until just before its callback runs.
    /// </summary>
    public bool rolling;
    public const int RollFrames = 24;
    public const float FrameTime = 0.01f;
    readonly Random _frames = new();

    public void SetTappable(bool on)
    {
        if (button is not null) button.Interactable = on;
        if (face is not null) face.Color = on ? Color.White : Color.Hex("#D9DCE3");
    }

    /// <summary>
    /// The value is fixed before the animation begins. It is shown last and passed to taken, about
    /// 0.34 s later: 24 frames of 0.01 s and a final hold of 0.1 s.
    /// </summary>
    public void Roll(int value, Action<int> taken) => StartRoutine(Rolling(value, taken));

    IEnumerator Rolling(int value, Action<int> taken)
    {
        rolling = true;
        sound?.Play(SoundManagerOffline.DiceRoll);
        var rect = Object.GetComponent<UIRect>();
        rect?.SetSize(new Vector2(130, 130));
        for (var i = 0; i < RollFrames; i++)
        {
            // The upper bound of Next is exclusive, so this gives 1 to 6. These faces are
            // decoration, yet Show stores them in shownValue, which therefore holds the rolled
            // value only once the frames are over.
            Show(_frames.Next(1, 7));
            Transform.LocalEulerAngles = new Vector3(0, 0, i * 15f);
            yield return new WaitForSeconds(FrameTime);
        }
        // The last frame leaves the dice at 23 * 15 = 345 degrees, so it is set upright before the
        // real face appears.
        Transform.LocalEulerAngles = Vector3.Zero;
        rect?.SetSize(new Vector2(85, 85));
        Show(value);
        yield return new WaitForSeconds(0.1f);
        // Cleared before the callback, so code run by taken already sees the dice at rest.
        rolling = false;
        taken(value);
    }

    /// <summary>The face of a value: pips in the usual places.</summary>
    public void Show(int value)
    {
        shownValue = value;
        var on = DicePips.Of(value);
        // The index in pips is the grid place, so the array has to follow the order used by
        // DicePips. A value outside 1 to 6 lights no pip.
        for (var i = 0; i < pips.Length; i++) pips[i].SetActive(on.Contains(i));
    }
}

/// <summary>Pip places on a 3 x 3 grid (0 top left .. 8 bottom right) for each face.</summary>
public static class DicePips
{
    public static int[] Of(int value) => value switch
    {
        1 => [4],
        2 => [0, 8],
        3 => [0, 4, 8],
        4 => [0, 2, 6, 8],
        5 => [0, 2, 4, 6, 8],
        6 => [0, 2, 3, 5, 6, 8],
        _ => [],
    };
}

/// <summary>A seat's turn ring: a display only, redrawn every 0.02 s, red and ticking at 30 % or less.</summary>
public sealed class UserTimerOffline : Component
{
    public Image? ring;
    public SoundManagerOffline? sound;
    public float turnTime = 10f;
    public float timeLeft;
    bool _ticking;
    TimerHandle? _repeat;
    public static readonly Color Normal = Color.Hex("#35D07F"), Low = Color.Hex("#FF4D4D");

    /// <summary>
    /// Stops an earlier run first, so two repeats do not count down the same ring and its ticking
    /// sound does not carry over into the new turn.
    /// </summary>
    public void StartTimer(float seconds)
    {
        StopTimer();
        turnTime = seconds;
        timeLeft = seconds;
        _ticking = false;
        if (ring is not null)
        {
            ring.Object.SetActive(true);
            ring.Color = Normal;
            ring.FillAmount = 1;
        }
        _repeat = InvokeRepeating(Tick, 0f, 0.02f);
    }

    void Tick()
    {
        // A turn time of zero or less shows an empty ring and avoids dividing by zero.
        if (ring is not null) ring.FillAmount = turnTime <= 0 ? 0 : timeLeft / turnTime;
        // With 10 s the ring turns red at 3 s left. The flag makes the colour change and the sound
        // start happen once per turn and not on each tick.
        if (timeLeft <= turnTime * 0.3f && !_ticking)
        {
            _ticking = true;
            if (ring is not null) ring.Color = Low;
            sound?.StartTimer();
        }
        timeLeft -= 0.02f;
        // Running out hides the ring and stops the sound; nothing is reported to the game from
        // here.
        if (timeLeft <= 0) StopTimer();
    }

    public void StopTimer()
    {
        _repeat?.Cancel();
        _repeat = null;
        ring?.Object.SetActive(false);
        // The sound is stopped only if this ring started it, so stopping an idle ring does not
        // silence another seat's ticking.
        if (_ticking) sound?.StopTimer();
        _ticking = false;
    }
}

/// <summary>Emoji reactions: a copy of the template under the seat's anchor, with its sound, gone after 2.2 s.</summary>
public sealed class EmojiAnimateOffline : Component
{
    public string userId = "0";
    public SceneObject? emojiTemplate;
    public SceneObject? emojiParent;
    /// <summary>Emoji anchors by seat index.</summary>
    public Dictionary<int, SceneObject> anchors = new();
    public string[] emojiAnimations = ["\u263A", "\u2665", "\u2605", "\u263B", "\u270C", "\u2639"];
    public SoundManagerOffline? sound;
    public SceneObject? anchor;
    public const float Lifetime = 2.2f;

    public void Show(int number, int seat, string senderId)
    {
        if (emojiTemplate is null) return;
        Object.SetActive(true);
        // The player's own emoji goes to emojiParent whatever seat is passed; other senders are
        // looked up by seat. With no anchor to hang it on, nothing is shown or played.
        if (senderId == userId) anchor = emojiParent;
        else if (anchors.TryGetValue(seat, out var a)) anchor = a;
        if (anchor is null) return;
        var copy = SceneObject.Instantiate(emojiTemplate, anchor);
        copy.Name = "Emoji";
        copy.SetActive(true);
        copy.Transform.LocalPosition = Vector3.Zero;
        // A number outside the list leaves the template's own text in place, and PlayEmoji checks
        // its own range as well.
        if (copy.GetComponentInChildren<TextLabel>() is { } label && number >= 0 && number < emojiAnimations.Length)
            label.Text = emojiAnimations[number];
        Tweens.Sequence().Append(Tweens.Scale(copy.Transform, 1.3f, 0.3f)).Append(Tweens.Scale(copy.Transform, 1f, 0.3f));
        sound?.PlayEmoji(number);
        // Each copy removes itself, so several reactions can be on screen together. The scale
        // tweens take 0.6 s and are over well before this.
        SceneObject.Destroy(copy, Lifetime);
    }
}

/// <summary>The game's sounds, on the app's synthesised clips, gated by the game's own "isSound" and "isMusic".</summary>
public sealed class SoundManagerOffline : Component
{
    public static SoundManagerOffline? instance;
    /// <summary>
    /// Drops the reference when the runtime resets its statics, so a manager from an earlier run is
    /// not kept.
    /// </summary>
    static SoundManagerOffline() => Runtime.RegisterStaticReset(() => instance = null);

    public const string TokenMove = "chip.wav", Turn = "button-click.wav", Timer = "ticking.wav", Capture = "coin-flip.mp3",
        Win = "win.mp3", Lose = "lost.mp3", TokenHome = "highlight-win.wav", TokenSafe = "coin-drop-sound.mp3", DiceRoll = "diceplay.mp3";
    public static readonly string[] EmojiClips = ["place-bet.mp3", "card-flip.mp3", "highlight-win.wav", "coin-distribute.mp3", "chip.wav", "stop-bet.mp3"];
    /// <summary>1 plays emoji sounds, anything else keeps them silent.</summary>
    public int emojiSound = 1;
    /// <summary>Every clip asked to play, in order: what a silent machine can still show.</summary>
    public readonly List<string> played = new();
    public bool timerPlaying;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this object, so destroying an old manager does
        // not remove a newer one.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Sound counts as on unless the stored value is exactly "Off": a missing key reads as "On",
    /// and so does a store that is not open.
    /// </summary>
    static bool On(string key) => !Preferences.IsOpen || Preferences.GetString(key, "On") != "Off";

    public void Play(string clip)
    {
        // The switch is checked before the clip is recorded, so played holds no muted clips. It
        // does hold clips asked for while there was no AudioManager.
        if (!On(LudoChips.IsSound)) return;
        played.Add(clip);
        AudioManager._instance?.PlayEffect(clip);
    }

    public void PlayEmoji(int number)
    {
        if (number < 0 || number >= EmojiClips.Length) return;
        if (emojiSound == 1) Play(EmojiClips[number]);
    }

    public void StartTimer()
    {
        timerPlaying = true;
        Play(Timer);
    }

    public void StopTimer()
    {
        // The flag makes repeated calls cheap, which lets Hop call this on every box.
        if (!timerPlaying) return;
        timerPlaying = false;
        AudioManager._instance?.StopSoundByClipName(Timer);
    }

    /// <summary>
    /// The ticking clip is the one sound this cuts; short effects already playing run on.
    /// </summary>
    public void StopEffects() => StopTimer();

    /// <summary>The player's turn buzzes where the device can; a desktop cannot.</summary>
    public void Vibrate()
    {
        if (On(LudoChips.IsVibrate)) Vantora.Engine.Diagnostics.Log.Debug("[Ludo] vibration is not supported on this device");
    }
}

/// <summary>One row of the result board.</summary>
public sealed class LudoNumberResultPlayerDataOffline : Component
{
    public TextLabel? userName, score, winAmount;
    public Image? box;
    public SceneObject? crown;

    public void Show(AvtarData row, Color green, Color blue)
    {
        if (userName is not null) userName.Text = row.username ?? "";
        if (score is not null) score.Text = row.score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (winAmount is not null) winAmount.Text = "\u20B9" + row.winAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Blue is for "loss" alone. Other results, a null one included, get green, but the crown
        // below needs exactly "win".
        if (box is not null) box.Color = row.winType == "loss" ? blue : green;
        crown?.SetActive(row.winType == "win");
    }
}

/// <summary>The result board: the two- or four-seat panel with a row per seat.</summary>
public sealed class LudoNumberWinnerDataOffline : Component
{
    public SceneObject? twoPlayerPanel, fourPlayerPanel;
    public List<LudoNumberResultPlayerDataOffline> twoRows = new(), fourRows = new();
    public Color greenBox = Color.Hex("#2E9E5B"), blueBox = Color.Hex("#2F5FB8");
    public BattleFinishData? shown;

    public void Show(BattleFinishData data, int seats)
    {
        shown = data;
        Object.SetActive(true);
        // The four-seat panel is used for exactly 4 seats; other counts use the two-seat panel and
        // its rows.
        var four = seats == 4;
        twoPlayerPanel?.SetActive(!four);
        fourPlayerPanel?.SetActive(four);
        var rows = four ? fourRows : twoRows;
        // Without a payload or player list the rows are all hidden, and the board still opens.
        var players = data.payload?.players ?? new List<AvtarData>();
        for (var i = 0; i < rows.Count; i++)
        {
            // A row needs both a seat and a player entry: with 4 seats and 3 entries the fourth
            // row is hidden.
            rows[i].Object.SetActive(i < seats && i < players.Count);
            if (i < seats && i < players.Count && players[i] is { } row) rows[i].Show(row, greenBox, blueBox);
        }
    }
}

/// <summary>The colour choice: green 0, blue 1, yellow 2, red 3; the board re-skins so the player's corner shows it.</summary>
public sealed class BoardManagerOffline : Component
{
    public static readonly Color[] Colours = [Color.Hex("#2EAA55"), Color.Hex("#2F6FD6"), Color.Hex("#F2C12E"), Color.Hex("#E0413A")];
    public static readonly string[] Names = ["green", "blue", "yellow", "red"];
    public int chosen;
    /// <summary>Per board position, what takes its colour: yard, home column boxes, tokens, panel marks.</summary>
    public List<Image>[] skinned = [new(), new(), new(), new()];
    /// <summary>
    /// Tokens by board position, in the same order as skinned, so both take the same colour in
    /// Choose.
    /// </summary>
    public List<CoockieMovementOffline>[] tokens = [new(), new(), new(), new()];

    /// <summary>The colour a board position shows when the player chose <paramref name="choice"/>.</summary>
    public static int ColourOf(int position, int choice) => (position + choice) % 4;

    public void Choose(int choice)
    {
        // Out-of-range choices are pulled to the nearest colour, so 7 becomes 3. Position 0 shows
        // the choice itself and the others follow in order: with choice 2 they show yellow, red,
        // green, blue.
        chosen = Math.Clamp(choice, 0, 3);
        for (var p = 0; p < 4; p++)
        {
            var colour = Colours[ColourOf(p, chosen)];
            foreach (var image in skinned[p]) image.Color = colour;
            foreach (var token in tokens[p])
            {
                // Stored on the token as well as on its image, because the trail and the home
                // burst take their tint from this field.
                token.colour = colour;
                if (token.GetComponent<Image>() is { } face) face.Color = colour;
            }
        }
    }
}

/// <summary>The board rotation: one flag for the game, tokens and the four panels turn and move in 0.1 s.</summary>
public sealed class BoardRotateManagerOffline : Component
{
    public static bool isRotated;
    static BoardRotateManagerOffline() => Runtime.RegisterStaticReset(() => isRotated = false);

    public List<CoockieMovementOffline> tokens = new();
    /// <summary>Green, blue, yellow, red.</summary>
    public UIRect[] panels = [];
    public SceneObject? board;
    public static readonly Vector3 DefaultRotation = Vector3.Zero, RotatedRotation = new(0, 0, -90);
    /// <summary>
    /// Indexed like panels, so the order of the three arrays must stay the same.
    /// </summary>
    public static readonly Vector2[] DefaultPositions = [new(-465, -590), new(-465, 797), new(335, 790), new(365, -583)];
    public static readonly Vector2[] RotatedPositions = [new(-321, -562), new(-330, 878), new(390, 795), new(395, -655)];

    public void Rotate()
    {
        // The old state is read before the flag flips and picks the targets: a board that was
        // rotated goes back to the default angle and positions.
        var wasRotated = isRotated;
        isRotated = !isRotated;
        var rotation = wasRotated ? DefaultRotation : RotatedRotation;
        var positions = wasRotated ? DefaultPositions : RotatedPositions;
        if (board is not null) Tweens.Rotate(board.Transform, rotation, 0.1f);
        // Tokens turn back against the board so they stay upright.
        foreach (var token in tokens) Tweens.Rotate(token.Transform, -rotation, 0.1f);
        // Bounded by both arrays, so a panel without a listed position stays where it is.
        for (var i = 0; i < panels.Length && i < positions.Length; i++)
        {
            var panel = panels[i];
            var to = positions[i];
            Tweens.Value(() => panel.AnchoredPosition, v => panel.AnchoredPosition = v, Vector2.Lerp, to, 0.1f, panel);
            Tweens.Rotate(panel.Transform, rotation, 0.1f);
        }
    }
}

/// <summary>The game screen's panels: the start countdown, the info, help, emoji, settings and leave panels, and the "NUMBER" strip.</summary>
public sealed class LudoNumberUiManagerOffline : Component
{
    public SceneObject? countdownScreen, startPanel;
    public TextLabel? countdownText;
    public SceneObject? numberStrip;
    public UIRect? stripContent;
    public List<Image> numberTiles = new();
    public TextLabel? movesLeftText;
    public int currentTile;
    public static readonly Color TileNormal = Color.Hex("#2A3550"), TileCurrent = Color.Hex("#F2C12E");
    public const float TileStep = 115f;

    public void StartCountdown(int seconds, Action ended) => StartRoutine(Countdown(seconds, ended));

    /// <summary>
    /// With 3 seconds it shows 3, 2 and 1 for a second each and then 0; with 0 it goes straight to
    /// the end.
    /// </summary>
    IEnumerator Countdown(int seconds, Action ended)
    {
        countdownScreen?.SetActive(true);
        // The previous countdown left the screen shrunk to nothing, so its scale is restored
        // before it is used again.
        if (countdownScreen is not null) countdownScreen.Transform.LocalScale = Vector3.One;
        for (var s = seconds; s > 0; s--)
        {
            if (countdownText is not null) countdownText.Text = s.ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(1f);
        }
        if (countdownText is not null) countdownText.Text = "0";
        if (countdownScreen is not null)
        {
            var screen = countdownScreen;
            Tweens.Scale(screen.Transform, 0f, 0.5f).OnComplete(() => screen.SetActive(false));
        }
        if (startPanel is not null)
        {
            startPanel.Transform.LocalScale = Vector3.Zero;
            startPanel.SetActive(true);
            var panel = startPanel;
            // The half-second gap lets the countdown screen finish shrinking before the start
            // panel grows.
            Tweens.Sequence().AppendInterval(0.5f).Append(Tweens.Scale(panel.Transform, 1f, 1f));
        }
        // Called as these tweens begin, not when they end, so the game goes on while the panels
        // are still animating.
        ended();
    }

    public static void Open(SceneObject? panel)
    {
        if (panel is null) return;
        // Sets the small scale before the panel is shown, so it does not flash at full size. It
        // also undoes the zero scale that Close leaves behind.
        panel.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
        panel.SetActive(true);
        Tweens.Scale(panel.Transform, 1f, 0.2f);
    }

    public static void Close(SceneObject? panel)
    {
        if (panel is null || !panel.ActiveSelf) return;
        // The panel stays active until it has shrunk, as hiding it at once would cut off the
        // animation.
        Tweens.Scale(panel.Transform, 0f, 0.2f).OnComplete(() => panel.SetActive(false));
    }

    /// <summary>The strip of the player's move list; tile 0 is never played.</summary>
    public void ShowStrip(IReadOnlyList<int> moves)
    {
        numberStrip?.SetActive(moves.Count > 0);
        for (var i = 0; i < numberTiles.Count; i++)
        {
            var tile = numberTiles[i];
            // A list of five moves shows tiles 1 to 4; the first entry and tiles past the end of
            // the list stay hidden.
            tile.Object.SetActive(i >= 1 && i < moves.Count);
            if (i < moves.Count && tile.Object.GetComponentInChildren<TextLabel>() is { } label)
                label.Text = moves[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Resets tiles that UseTile faded or Highlight coloured for the previous list.
            tile.Color = TileNormal;
            tile.Color = tile.Color.WithAlpha(1f);
        }
        currentTile = 1;
        if (stripContent is not null) stripContent.AnchoredPosition = Vector2.Zero;
        Highlight(1);
    }

    /// <summary>
    /// Does not clear the earlier highlight; UseTile or RestoreTile has to recolour that tile. An
    /// index outside the tiles is stored but colours nothing.
    /// </summary>
    public void Highlight(int k)
    {
        currentTile = k;
        if (k >= 0 && k < numberTiles.Count) numberTiles[k].Color = TileCurrent;
    }

    /// <summary>A used move fades and the strip slides one tile left.</summary>
    public void UseTile(int k)
    {
        if (k >= 0 && k < numberTiles.Count) numberTiles[k].Color = TileNormal.WithAlpha(0.3f);
        if (stripContent is not null)
        {
            var rect = stripContent;
            // Measured from the tile, not from where a running slide has got to.
            var to = new Vector2(-k * TileStep, 0);
            Tweens.Value(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, Vector2.Lerp, to, 0.5f, rect);
        }
    }

    /// <summary>The extra move after a capture or a token home: the current tile looks normal again.</summary>
    public void RestoreTile(int k)
    {
        // Changes the colour alone; the strip's position and currentTile stay as they are.
        if (k >= 0 && k < numberTiles.Count) numberTiles[k].Color = TileNormal.WithAlpha(1f);
    }

    public void ShowMovesLeft(int left)
    {
        if (movesLeftText is not null) movesLeftText.Text = left.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
