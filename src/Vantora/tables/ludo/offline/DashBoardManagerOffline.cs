/*
 * Drives the offline Ludo menu and starts its games. MenuStart fills the labels from LudoChips and
 * Preferences; ClickMode and SelectPlayers set the mode and seats, and Play or PassAndPlay then
 * leads through StartGame, past the rules panel when it is due, to gs.Begin. The mode is kept in
 * launcher, while the player count and fee are kept here and copied to it. Avatar rows pass
 * presses to the dashboard, which changes LudoChips and refreshes them. The OfflineSwitch classes
 * store On or Off under their own keys, and the music switch also acts on the background audio.
 */
using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Platform;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Tables.Ludo.Offline;
using ZentiqSDK;
using Color = Vantora.Engine.Drawing.Color;

namespace LudoClassicOffline;

/// <summary>
/// The game's menu: stored name, chips and statistics, the mode and player count, Play with its fee and prize,
/// pass and play, the name edit, avatars, settings, rate-us and the way back to the lobby.
/// </summary>
public sealed class DashBoardManagerOffline : Component
{
    public static DashBoardManagerOffline? instance;
    static DashBoardManagerOffline() => Runtime.RegisterStaticReset(() => instance = null);

    /// <summary>The https store page rate-us opens; nothing opens while it is unset.</summary>
    public const string StorePageSetting = "LudoStorePage";
    /// <summary>
    /// StartGame indexes this directly when there is a launcher, so a mode that IsLocal accepts
    /// needs an entry here or the lookup throws.
    /// </summary>
    public static readonly Dictionary<string, string> LobbyIds = new()
    {
        [LudoModes.Classic] = "64b7f0c2a1d3e4f5a6b7c8d1",
        [LudoModes.Number] = "64b7f0c2a1d3e4f5a6b7c8d2",
        [LudoModes.Dice] = "64b7f0c2a1d3e4f5a6b7c8d3",
    };
    /// <summary>
    /// Matched by position with prizeTexts: the first label shows the prize for 10, the second for
    /// 25 and so on.
    /// </summary>
    public static readonly int[] EntryFees = [10, 25, 50, 100, 250];

    public SceneObject? menuPanel, lobbyPanel, chipsPanel, insufficientAlert, onlineLobbyPanel, settingsPanel, profilePanel, infoPanel, tutorialPanel;
    public TextLabel? chipsText, playedText, wonText, lostText, nameText, modeText, tutorialText;
    public TextField? nameField;
    public Image? twoPlayersButton, fourPlayersButton;
    public List<TextLabel> prizeTexts = new();
    /// <summary>
    /// Kept in avatar order, because ChooseAvatar finds the bought row by its index.
    /// </summary>
    public List<SetAvtarAndPriceOffline> avatarRows = new();
    /// <summary>Where the chosen avatar shows: the menu's profile and the player's seat.</summary>
    public List<TextLabel> avatarGlyphs = new();
    public BoardManagerOffline? board;
    public List<Image> colourButtons = new();
    public LudoNumberGsNewOffline? gs;
    public ZentiqGameManager? launcher;
    /// <summary>
    /// Stays null when Preferences are not open at Awake; MenuStart, Play, NameEdited and
    /// ChooseAvatar then return without doing anything.
    /// </summary>
    public LudoChips? chips;
    public int noOfPlayers = 2;
    /// <summary>
    /// The fee and prize of the game last started; both are 0 for pass and play.
    /// </summary>
    public int entryFee, prize;
    public int avtarNo;
    public ProfileAvtar? avatars;
    public static readonly Color Selected = Color.Hex("#F2B632"), Unselected = Color.Hex("#2C3A5C");

    /// <summary>
    /// Reads as Classic when there is no launcher or it has no mode.
    /// </summary>
    string Mode => launcher?.GameMode ?? LudoModes.Classic;

    protected override void Awake()
    {
        // The newest dashboard takes the static, and OnDestroy clears it only if it still points
        // at the one being destroyed.
        instance = this;
        if (Preferences.IsOpen) chips = new LudoChips(Preferences.Store);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => MenuStart();

    /// <summary>
    /// The labels are filled after chips.MenuStart has received the configured name and wallet, so
    /// they show the values as that call leaves them.
    /// </summary>
    public void MenuStart()
    {
        if (chips is null) return;
        avatars = chips.Avatars();
        chips.MenuStart(Configuration.GetName(), Configuration.GetWallet());
        avtarNo = Preferences.GetInt(LudoChips.AvatarNo);
        ShowChips();
        ShowStatistics();
        if (nameText is not null) nameText.Text = chips.Name;
        // Set without notifying, so filling the field does not count as an edit by the player.
        nameField?.SetTextWithoutNotify(chips.Name);
        // A player with no chips left is met by the chips panel.
        if (chips.Chips <= 0) LudoNumberUiManagerOffline.Open(chipsPanel);
        // Applies the present count again to paint the buttons, fill the prizes and bring launcher
        // into line.
        SelectPlayers(noOfPlayers);
        ShowAvatar();
        MusicOnAndOffOffline.Apply();
    }

    public void ShowChips()
    {
        if (chipsText is not null && chips is not null) chipsText.Text = chips.Chips.ToString(CultureInfo.InvariantCulture) + " Chips";
    }

    public void ShowStatistics()
    {
        if (chips is null) return;
        if (playedText is not null) playedText.Text = chips.Played.ToString(CultureInfo.InvariantCulture);
        if (wonText is not null) wonText.Text = chips.Won.ToString(CultureInfo.InvariantCulture);
        if (lostText is not null) lostText.Text = chips.Lost.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"CLASSIC", "NUMBER" or "DICE" opens the fee rows of that mode; "ONLINE" the online lobby.</summary>
    public void ClickMode(string mode)
    {
        // Handled before the mode is stored, so a visit to the online lobby leaves the chosen
        // local mode as it was.
        if (mode == LudoModes.Online)
        {
            LudoNumberUiManagerOffline.Open(onlineLobbyPanel);
            return;
        }
        if (!LudoModes.IsLocal(mode)) return;
        if (launcher is not null) launcher.GameMode = mode;
        if (modeText is not null) modeText.Text = mode;
        LudoNumberUiManagerOffline.Open(lobbyPanel);
    }

    public void SelectPlayers(int count)
    {
        // Only 2 and 4 are possible; any other count, such as 3, becomes 2.
        noOfPlayers = count == 4 ? 4 : 2;
        if (launcher is not null) launcher.noOfPlayer = noOfPlayers;
        if (twoPlayersButton is not null) twoPlayersButton.Color = noOfPlayers == 2 ? Selected : Unselected;
        if (fourPlayersButton is not null) fourPlayersButton.Color = noOfPlayers == 4 ? Selected : Unselected;
        // Prizes depend on the player count, so each change rewrites them. The loop stops at the
        // shorter of the two lists.
        for (var i = 0; i < prizeTexts.Count && i < EntryFees.Length; i++)
            prizeTexts[i].Text = "Prize " + LudoChips.PrizeFor(EntryFees[i], noOfPlayers).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Play with a row's fee: refused with the alert when the chips fall short.</summary>
    public void Play(int fee)
    {
        if (chips is null || gs is null) return;
        // Tested before anything is written, so a refused Play changes neither the chips nor the
        // stored fee.
        if (!chips.CanPay(fee))
        {
            LudoNumberUiManagerOffline.Open(insufficientAlert);
            return;
        }
        entryFee = fee;
        prize = LudoChips.PrizeFor(fee, noOfPlayers);
        // Comes before ShowChips and ShowStatistics, so the labels show the state after the paid
        // start.
        chips.StartPaid(fee);
        if (launcher is not null) launcher.entryFee = fee;
        ShowChips();
        ShowStatistics();
        StartGame(prize, passAndPlay: false);
    }

    /// <summary>Every seat a person on this device; no fee, no prize, not counted as played.</summary>
    public void PassAndPlay()
    {
        // Clears what an earlier paid game left in these fields.
        entryFee = prize = 0;
        StartGame(0, passAndPlay: true);
    }

    void StartGame(int gamePrize, bool passAndPlay)
    {
        var mode = Mode;
        // A mode that is not local falls back to Classic, so the lobby lookup and Begin get one
        // they can use.
        if (!LudoModes.IsLocal(mode)) mode = LudoModes.Classic;
        if (launcher is not null) launcher.lobyid = LobbyIds[mode];
        menuPanel?.SetActive(false);
        lobbyPanel?.SetActive(false);
        var name = chips?.Name is { Length: > 0 } n ? n : "You";
        // Copied, like the mode and name, so a game waiting behind the rules panel starts with the
        // values chosen at the press.
        var seats = noOfPlayers;
        void Go() => gs!.Begin(mode, seats, gamePrize, passAndPlay, name);
        // "is Number or Dice" is a single pattern, so the launcher's two flags are required for
        // both modes. Classic goes straight to the game.
        if (launcher is { IsFTUE: true, runLocally: true } && mode is LudoModes.Number or LudoModes.Dice) ShowTutorial(mode, Go);
        else Go();
    }

    /// <summary>
    /// The start of the game that waits while the rules are open; null when none is waiting.
    /// </summary>
    Action? _afterTutorial;

    /// <summary>The mode's rules on a panel; closing it stores the mode's flag and the game goes on.</summary>
    void ShowTutorial(string mode, Action then)
    {
        _afterTutorial = then;
        if (tutorialText is not null) tutorialText.Text = RulesOf(mode);
        tutorialPanel?.SetActive(true);
    }

    public void CloseTutorial()
    {
        var mode = Mode;
        // Stores "false" under a key for the mode, so the modes are marked as seen separately.
        Preferences.SetString(mode == LudoModes.Number ? "numberFTUE" : mode == LudoModes.Dice ? "diceFTUE" : "classicFTUE", "false");
        Preferences.Save();
        tutorialPanel?.SetActive(false);
        // Taken and cleared before it runs, so closing the panel again cannot start the game
        // twice.
        var then = _afterTutorial;
        _afterTutorial = null;
        then?.Invoke();
    }

    /// <summary>
    /// Any mode other than Number and Dice gets the Classic rules.
    /// </summary>
    public static string RulesOf(string mode) => mode switch
    {
        LudoModes.Number => "Every player gets the same 24 dice, each in its own order. Each move scores its roll, a capture scores 5. After 23 rounds the highest score wins.",
        LudoModes.Dice => "Tokens start on the board. Bring all four home, or have the highest score when the 5 minute clock runs out.",
        _ => "Roll a 6 to bring a token out. Bring all four tokens home first to win.",
    };

    /// <summary>The result board's way back: the menu again, with the chips and statistics as they now stand.</summary>
    public void BackToMenu()
    {
        gs?.winnerData?.Object.SetActive(false);
        gs?.gamePanel?.SetActive(false);
        menuPanel?.SetActive(true);
        ShowChips();
        ShowStatistics();
    }

    public void NameEdited(string text)
    {
        if (chips is null) return;
        chips.SetName(text);
        // Both places are filled from chips.Name and not from the typed text, so they show the
        // name as stored.
        if (nameText is not null) nameText.Text = chips.Name;
        nameField?.SetTextWithoutNotify(chips.Name);
    }

    public void ChooseAvatar(int index)
    {
        if (chips is null) return;
        // Has to be asked before ChooseAvatar, since afterwards a newly bought avatar could not be
        // told from one already owned.
        var wasActive = chips.IsAvatarActive(index);
        // False opens the alert and leaves the shown avatar as it was.
        if (!chips.ChooseAvatar(index, SetAvtarAndPriceOffline.Count))
        {
            LudoNumberUiManagerOffline.Open(insufficientAlert);
            return;
        }
        var bought = !wasActive;
        avtarNo = index;
        avatars = chips.Avatars();
        ShowChips();
        ShowAvatar();
        foreach (var row in avatarRows) row.Refresh();
        // Must follow the refresh, which writes the row's usual text. "PUR" then stays until the
        // row is refreshed again, for instance by the next avatar choice.
        if (bought && index < avatarRows.Count && avatarRows[index].priceText is { } price) price.Text = "PUR";
    }

    void ShowAvatar()
    {
        // The number comes from storage, so it is held within the glyphs: -1 shows the first and 7
        // the last, where plain indexing would throw.
        var glyph = SetAvtarAndPriceOffline.Glyphs[Math.Clamp(avtarNo, 0, SetAvtarAndPriceOffline.Glyphs.Length - 1)];
        foreach (var label in avatarGlyphs) label.Text = glyph;
    }

    /// <summary>The player's colour: green 0, blue 1, yellow 2, red 3; the board re-skins so the player's corner shows it.</summary>
    public void ChooseColour(int index)
    {
        board?.Choose(index);
        // Goes over all the buttons so the earlier choice loses its mark; an index outside the
        // list leaves none marked.
        for (var i = 0; i < colourButtons.Count; i++)
            colourButtons[i].Object.Find("Mark")?.SetActive(i == index);
    }

    /// <summary>The store page cannot open as a phone's market link here: a configured https page, or nothing.</summary>
    public void RateUs()
    {
        var page = Configuration.HasSettings ? Configuration.Settings.Raw[StorePageSetting] : null;
        // Anything but an https address is ignored, so a setting cannot make this open another
        // kind of link.
        if (string.IsNullOrWhiteSpace(page) || !page.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return;
        SystemBrowser.Open(page);
    }

    public void Exit() => Rondel.SceneLoader.Instance?.LoadDynamicScene("HomePage.scene", false);

    public void OpenPanel(SceneObject? panel) => LudoNumberUiManagerOffline.Open(panel);
    public void ClosePanel(SceneObject? panel) => LudoNumberUiManagerOffline.Close(panel);
}

/// <summary>One avatar row: "FREE" when it is the player's, 500 chips to buy otherwise.</summary>
public sealed class SetAvtarAndPriceOffline : Component
{
    /// <summary>
    /// Must equal the length of Glyphs; it is passed to LudoChips.ChooseAvatar with the index.
    /// </summary>
    public const int Count = 4;
    public static readonly string[] Glyphs = ["\u263A", "\u2605", "\u2665", "\u266B"];
    public int index;
    public TextLabel? priceText;
    public DashBoardManagerOffline? dashboard;

    protected override void Start() => Refresh();

    public void Refresh()
    {
        var chips = dashboard?.chips;
        // Leaves the label alone until the dashboard has its chips.
        if (priceText is null || chips is null) return;
        priceText.Text = chips.IsAvatarActive(index) ? "FREE" : LudoChips.AvatarPrice.ToString(CultureInfo.InvariantCulture);
    }

    public void Pressed() => dashboard?.ChooseAvatar(index);
}

/// <summary>A stored "On"/"Off" switch with an On and an Off button, one shown at a time.</summary>
public abstract class OfflineSwitch : Component
{
    public SceneObject? onButton, offButton;
    protected abstract string Key { get; }

    /// <summary>
    /// Only a stored "Off" counts as off. A missing key, any other text or closed Preferences reads
    /// as on.
    /// </summary>
    public bool IsOn => !Preferences.IsOpen || Preferences.GetString(Key, "On") != "Off";

    protected override void Start() => Show();

    void Show()
    {
        onButton?.SetActive(IsOn);
        offButton?.SetActive(!IsOn);
    }

    /// <summary>Stores the other value and swaps the buttons.</summary>
    public void Press()
    {
        // Stored first, because Show and the music switch's Changed read the value back from
        // Preferences.
        Preferences.SetString(Key, IsOn ? "Off" : "On");
        Preferences.Save();
        Show();
        Changed();
    }

    /// <summary>
    /// Runs after the new value is stored; a switch that only needs storing leaves it empty.
    /// </summary>
    protected virtual void Changed() { }
}

public sealed class MusicOnAndOffOffline : OfflineSwitch
{
    protected override string Key => LudoChips.IsMusic;

    /// <summary>
    /// Applies the new value at once. MenuStart calls Apply too, so the stored choice also holds
    /// when the menu opens.
    /// </summary>
    protected override void Changed() => Apply();

    /// <summary>The game's music switch starts or stops the app's background music.</summary>
    public static void Apply()
    {
        if (AudioManager._instance is not { } audio) return;
        // Repeats the rule of IsOn, because a static method has no switch to ask: music plays
        // unless "Off" is stored.
        if (!Preferences.IsOpen || Preferences.GetString(LudoChips.IsMusic, "On") != "Off") audio.PlayBackgroundAudio();
        else audio.StopBackgroundAudio();
    }
}

public sealed class SoundOnAndOffOffline : OfflineSwitch
{
    protected override string Key => LudoChips.IsSound;
}

public sealed class VibrateOnAndOffOffLine : OfflineSwitch
{
    protected override string Key => LudoChips.IsVibrate;
}
