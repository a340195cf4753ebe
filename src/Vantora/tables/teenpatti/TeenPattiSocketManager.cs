/*
 * Opens one socket link when the table is enabled and turns its events into requests, state
 * changes and label updates. The way in is a chain: connecting sends "get-table", its reply
 * supplies the table id and, half a second later, "start-game", and a 409 answer to that supplies
 * the game id and asks for a status. Statuses arrive through the link and go to ApplyStatus, while
 * the button methods emit moves and read lastStatus for the ids they need. The fields stake, plus
 * and _leaving tie the handlers together: the first two decide the amounts on the buttons, the
 * last keeps leave() from acting twice.
 */
using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Audio;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Vantora.Rummy;
using Vantora.Tables.Common;

namespace Vantora.Tables.TeenPatti;

/// <summary>
/// The teen patti table's controller: joins "/teenpatti", sends the player's moves and redraws the table from every
/// status the server's pushes ask for. Amounts, turns, legality and results are the server's; the client only labels
/// its own hand.
/// </summary>
public sealed partial class TeenPattiSocketManager : Component, ITeenPattiSeatHost
{
    public const string Namespace = "/teenpatti";
    public const string SceneName = "TeenPatti_GamePlay";
    public const string InsufficientCoins = "Insufficient Coins";

    /// <summary>
    /// AvatarLoader is static and so outlives a table; the registered reset puts the default loader
    /// back after a test or caller has replaced it.
    /// </summary>
    static TeenPattiSocketManager() => Runtime.RegisterStaticReset(() => AvatarLoader = DefaultAvatar);

    /// <summary>Downloads one avatar; tests hand in their own. Null when there is no picture.</summary>
    public static Func<string, Task<Sprite?>> AvatarLoader { get; set; } = DefaultAvatar;

    /// <summary>
    /// Without an ImageUtil the answer is a finished task holding null, so a caller can await it
    /// either way and LoadAvatar simply keeps the seat's placeholder.
    /// </summary>
    static Task<Sprite?> DefaultAvatar(string url) =>
        ImageUtil.Instance is { } images ? images.GetSpriteFromURLAsync(url) : Task.FromResult<Sprite?>(null);

    /// <summary>The table's controller, on the first child of "Manager (1)"; null off the table.</summary>
    public static TeenPattiSocketManager? OnTable() =>
        SceneObject.Find("Manager (1)") is { Children.Count: > 0 } holder ? holder.Children[0].GetComponent<TeenPattiSocketManager>() : null;

    TableLink? _link;
    public TableLink? Link => _link;

    // ---- scene references, handed in by the builder ----------------------------------------------------------------

    public readonly List<TeenPattiSeat> seats = new();
    public TextLabel? tableIdText, tableLine, bootLine, potLine, maxBlindLine, potText, handLabel, waitingText, ownWallet;
    public SceneObject? handLabelPanel, reconnectOverlay, turnPanel, sideShowPrompt, showPanel, pot, coinTemplate;
    /// <summary>Where the pot's coins lie (their parent and landing point); the pot itself when the scene has none.</summary>
    public SceneObject? potCoins;
    public StateAnimator? turnAnimator;
    public VibrationController? vibration;
    public Button? chaalButton, chaal2xButton, blindButton, blind2xButton, packButton, seeButton, showButton, sideShowButton;
    public TextLabel? chaalAmount, chaal2xAmount, blindAmount, blind2xAmount;
    public readonly List<SceneObject> countImages = new();
    public PattiAnimScript? deal;
    public ShowPanel? show;
    public AudioSource? tickAudio;

    // ---- state -------------------------------------------------------------------------------------------------------

    public string tableId = "";
    public TPGameResponseData? lastStatus;
    public TPGameResponse? lastStart;
    public readonly List<TPUserData> placement = new();
    public readonly List<TeenPattiSeat> activeSeats = new(), playingSeats = new(), waitingSeats = new();
    public readonly List<SceneObject> coins = new();
    public readonly List<string> myCards = new();
    /// <summary>Seconds left of the current turn, as the server's "timer" said.</summary>
    public float chaaltimer { get; set; }
    /// <summary>The stake the player puts in now, as the server last said; twice it on the doubling buttons.</summary>
    public decimal stake;
    /// <summary>
    /// 1 while the doubled stake is selected, otherwise 0. Chaal sends it as a flag and then clears
    /// it, so a doubling lasts for one move.
    /// </summary>
    public int plus;
    /// <summary>"" until a status shows a robot, then "1"; "0" again when a hand's restart countdown begins.</summary>
    public string bot = "";
    public bool handStartSeen, seatsRevealed, amountCaptured, tableAmountCaptured, hasSeen, askedToSee, clickedPack;
    public bool sideShowPromptShown, moveShown, gameOver, blindShown;
    public string sideShowPromptId = "", shownSideShowId = "", lastMover = "", lastAnimatedActor = "";
    public decimal tableAmount;
    public bool isgamestarted;
    public bool firstbetcoin;
    public List<string> IDtoplay { get; } = new();
    public string? LatestChaal => lastStatus?.chaal;
    bool ITeenPattiSeatHost.GameStarted => isgamestarted;
    bool ITeenPattiSeatHost.FirstBetCoin => firstbetcoin;
    bool _cardsRevealed;
    /// <summary>
    /// Set once leaving has begun, by leave() or by a 406 to "start-game"; leave() returns at once
    /// while it is true.
    /// </summary>
    bool _leaving;

    string Me => Configuration.GetId();

    protected override void OnEnable()
    {
        // Opening the scene: blind states shown, nothing seen, the private table's id if one was handed over.
        blindShown = true;
        hasSeen = false;
        // Only the label is filled here. The tableId field, which status requests send, waits for
        // the reply to "get-table", and that reply also rewrites this label.
        if (Preferences.HasKey("table_id") && tableIdText is not null) tableIdText.Text = "Table ID: " + Preferences.GetString("table_id");
        LayOutOwnSeat();
        Connect();
    }

    protected override void OnDisable() => _link?.CloseWithScene();

    protected override void OnDestroy() => _link?.CloseWithScene();

    void LayOutOwnSeat()
    {
        // The player's own seat is seats[0]; with no seats there is nothing to fill, wallet label
        // included.
        if (seats.Count == 0) return;
        var own = seats[0];
        if (own.nameText is not null) own.nameText.Text = DisplayText.Name(Configuration.GetName());
        if (ownWallet is not null) ownWallet.Text = Configuration.GetWallet();
        // A profile picture already held by SpriteManager is used at once; otherwise the
        // configured file name is downloaded, and the placeholder stays until that succeeds.
        if (SpriteManager.Instance?.profile_image is { } picture && own.avatar is not null)
        {
            own.avatar.Sprite = picture;
            own.avatar.Color = Color.White;
        }
        else LoadAvatar(own, Configuration.GetProfilePic());
    }

    void Connect()
    {
        // A link already made is kept, so enabling the component again registers no second set of
        // handlers.
        if (_link is not null) return;
        var link = new TableLink(this, Namespace)
        {
            StatusUrl = Configuration.APIUrl + "game/status",
            StatusForm = StatusForm,
            StatusArrived = ApplyStatus,
            LeavePayload = () => new TabbleData { Id = "", user_id = Me, token = Configuration.GetToken(), no_of_players = "", tournament_id = "", boot_value = "" },
            BeforeLeave = () =>
            {
                Preferences.DeleteKey("create");
                Preferences.DeleteKey("join");
            },
            AfterLeave = () =>
            {
                Preferences.DeleteKey("table_id");
                Preferences.Save();
            },
            GoHome = GoHome,
        };
        // Stored before Open because OnConnected emits through _link; were it still null, Emit
        // would drop "get-table" without a word and the joining chain would never start.
        _link = link;
        link.OnConnected(OnConnected);
        link.OnDisconnected(_ => reconnectOverlay?.SetActive(true));
        link.On("get-table", OnGetTable);
        link.On("start-game", OnStartGame);
        // The push's own text is ignored: it serves as a signal to fetch a fresh status, which
        // carries the change to the table.
        link.On("see-card", _ => link.RequestStatus());
        link.On("chaal", OnChaal);
        link.On("timer", OnTimer);
        link.On("slide-show", _ => sideShowPromptShown = false);
        link.On("pack-game", _ => { });
        link.On("do-slide-show", _ => { });
        link.Open();
        // Hides the third child of each seat; the count check passes over seats built with fewer
        // children.
        foreach (var seat in seats)
            if (seat.Object.Children.Count > 2) seat.Object.Children[2].SetActive(false);
    }

    /// <summary>
    /// Given to the link as a method rather than a finished list, because the table and game ids
    /// are still unknown when Connect runs. Until a game id is set, game_id goes out as an empty
    /// text.
    /// </summary>
    IReadOnlyList<KeyValuePair<string, string>> StatusForm() =>
    [
        new("user_id", Me),
        new("table_id", tableId),
        new("game_id", _link?.GameId ?? ""),
        new("token", Configuration.GetToken()),
    ];

    void GoHome()
    {
        // Prefers the GameSelection component on the same object and loads the scene directly when
        // there is none.
        if (GetComponent<GameSelection>() is { } selection) selection.loaddynamicscenebyname("HomePage.scene");
        else Runtime.Current.Scenes.Load("HomePage");
    }

    // ---- socket events -----------------------------------------------------------------------------------------------

    void OnConnected()
    {
        // Hides the overlay that the disconnect handler shows, so a connection regained after a
        // drop clears it and goes through "get-table" again.
        reconnectOverlay?.SetActive(false);
        Emit("get-table", new TPTableData { user_id = Me, token = Configuration.GetToken(), boot_value = Configuration.Gettpboot() });
    }

    void OnGetTable(string? text)
    {
        if (!LenientJson.TryDeserialize<ApiResponse>(text, out var reply))
        {
            Log.Error("teen patti get-table: the reply could not be read");
            return;
        }
        // A refusal shows the server's own message. The 1.5 s here adds to the 1 s inside leave(),
        // so the link is told to leave about 2.5 s after the reply.
        if (reply.code == 406)
        {
            CommonUtil.ShowToast(reply.message ?? "");
            Invoke(leave, 1.5f);
            return;
        }
        if (reply.table_data is not { Count: > 0 } || reply.table_data[0] is not { } row)
        {
            Log.Error("teen patti get-table: a reply without its table");
            return;
        }
        tableId = row.table_id ?? "";
        if (tableIdText is not null) tableIdText.Text = "Table ID: " + tableId;
        Invoke(EmitStartGame, 0.5f);
    }

    void EmitStartGame() => Emit("start-game", new TPTableuserData { user_id = Me, token = Configuration.GetToken() });

    void OnStartGame(string? text)
    {
        // Hidden before the reply is read, so the waiting text goes away even when the reply turns
        // out to be unreadable.
        waitingText?.Object.SetActive(false);
        if (!LenientJson.TryDeserialize<TPGameResponse>(text, out var reply))
        {
            Log.Error("teen patti start-game: the reply could not be read");
            return;
        }
        lastStart = reply;
        if (reply.code == 406)
        {
            CommonUtil.ShowToast(InsufficientCoins);
            // This path calls the link directly, without leave()'s delay, so it must set the flag
            // itself; otherwise a press of Back afterwards would ask to leave a second time.
            _leaving = true;
            _link?.Leave();
            return;
        }
        // Only a 409 goes on to take the game id and ask for a status. Replies with other codes
        // are kept in lastStart and change nothing further here.
        if (reply.code != 409) return;
        // Set before the request below, since StatusForm reads GameId to fill game_id.
        if (_link is not null) _link.GameId = reply.game_id.ToString(CultureInfo.InvariantCulture);
        _link?.RequestStatus();
    }

    void OnChaal(string? text)
    {
        // Answers that ChaalRefused does not recognise as a refusal are ignored. A refusal shows
        // the toast, then leaves after 2 s plus leave()'s own 1 s.
        if (!TeenPattiRules.ChaalRefused(text)) return;
        CommonUtil.ShowToast(InsufficientCoins);
        Invoke(leave, 2f);
    }

    void OnTimer(string? text)
    {
        // "12" gives 12 and "-3" gives 0, while "7.5" or a missing text fails to parse and leaves
        // the previous value standing.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds)) chaaltimer = Math.Max(0, seconds);
        else Log.Debug("teen patti timer: not a number");
    }

    /// <summary>
    /// Without a link the message is dropped and a finished task returned, so the buttons can be
    /// pressed before Connect has run.
    /// </summary>
    Task Emit(string eventName, object record) => _link?.Emit(eventName, record) ?? Task.CompletedTask;

    // ---- the player's controls ---------------------------------------------------------------------------------------

    /// <summary>The Chaal or Blind button: the stake, doubled when the doubling control was pressed.</summary>
    public void Chaal()
    {
        // No amount is sent, only the doubling flag. With a stake of 50, Chaal2x sets plus to 1
        // and the labels to 100, this record carries "1", and the two lines after it return plus
        // to 0 and the labels to 50.
        Emit("chaal", new TPUserChaalData
        {
            user_id = Me,
            plus = plus == 1 ? "1" : "0",
            bot = bot,
            token = Configuration.GetToken(),
        });
        // Must follow the emit, because the record above reads plus.
        plus = 0;
        ShowStake();
    }

    /// <summary>The doubling buttons: the stake doubled, then the chaal.</summary>
    public void Chaal2x()
    {
        add();
        Chaal();
    }

    public void add()
    {
        plus = 1;
        ShowStake();
    }

    public void substract()
    {
        plus = 0;
        ShowStake();
    }

    public void Pack()
    {
        clickedPack = true;
        Emit("pack-game", new PackData { user_id = Me, token = Configuration.GetToken(), timeout = "0" });
    }

    public void See()
    {
        askedToSee = true;
        Emit("see-card", new TPTableuserData { user_id = Me, token = Configuration.GetToken() });
    }

    public void Show() => Emit("show-game", new TPTableuserData { user_id = Me, token = Configuration.GetToken() });

    public void SideShow()
    {
        // Before the first status the list is empty, and PrevUserId works from that. The opponent
        // is otherwise found in the last status received.
        var users = lastStatus?.game_users ?? [];
        Emit("slide-show", new TPSlideShowData { user_id = Me, prev_user_id = TeenPattiRules.PrevUserId(users, Me), token = Configuration.GetToken() });
    }

    public void AcceptSideShow() => AnswerSideShow("1");

    public void RefuseSideShow() => AnswerSideShow("0");

    void AnswerSideShow(string type)
    {
        // Answers the first request in the last status; with no request there, or one without an
        // id, slide_id is empty.
        var slideId = lastStatus?.slide_show is { Count: > 0 } requests ? requests[0]?.id ?? "" : "";
        Emit("do-slide-show", new TPemitslideshowData { user_id = Me, token = Configuration.GetToken(), slide_id = slideId, type = type });
        // The prompt closes on the press itself, without waiting for the server's answer.
        sideShowPrompt?.SetActive(false);
        sideShowPromptId = "";
    }

    /// <summary>Back, and the automatic leaves: "leave-table" 1 s later, then home on its answer.</summary>
    public void leave()
    {
        if (_leaving) return;
        _leaving = true;
        // Asks for the link when the second is up, not when the button is pressed.
        Invoke(() => _link?.Leave(), 1f);
    }

    public void MusicToggle(bool on)
    {
        // Saved before the audio manager is looked up, so the choice is kept even when no manager
        // exists.
        Preferences.SetString("music", on ? "on" : "");
        Preferences.Save();
        if (AudioManager._instance is not { } audio) return;
        if (on) audio.PlayBackgroundAudio();
        else audio.StopBackgroundAudio();
    }

    public void SoundToggle(bool on)
    {
        Preferences.SetString("sound", on ? "on" : "");
        Preferences.Save();
        // Turning sound off cuts the effect now playing; turning it on only stores the choice.
        if (!on) AudioManager._instance?.StopEffect();
    }

    void ShowStake()
    {
        // The plain buttons follow plus, the 2x buttons always show double. With a stake of 50 and
        // plus at 1 all four show 100; with plus at 0 they show 50 and 100.
        var shown = plus == 1 ? stake * 2 : stake;
        if (chaalAmount is not null) chaalAmount.Text = TeenPattiRules.Show(shown);
        if (blindAmount is not null) blindAmount.Text = TeenPattiRules.Show(shown);
        if (chaal2xAmount is not null) chaal2xAmount.Text = TeenPattiRules.Show(stake * 2);
        if (blind2xAmount is not null) blind2xAmount.Text = TeenPattiRules.Show(stake * 2);
    }

    // ---- the turn panel ----------------------------------------------------------------------------------------------

    public void canvasstart()
    {
        // Calls made while the panel is already up do nothing, so repeated statuses for the same
        // turn would not restart the animation.
        if (turnPanel is null || turnPanel.ActiveSelf) return;
        turnAnimator?.SetBool("Close", false);
        turnAnimator?.SetBool("Activate", true);
        turnPanel.SetActive(true);
        if (vibration is not null) vibration.Enabled = true;
    }

    public void stopcanvas()
    {
        if (turnPanel is null || !turnPanel.ActiveSelf) return;
        turnAnimator?.SetBool("Close", true);
        // The panel stays active for half a second so that the closing animation can play;
        // deactivating it at once would cut it off. Vibration stops at the same moment.
        Invoke(() =>
        {
            turnPanel.SetActive(false);
            if (vibration is not null) vibration.Enabled = false;
        }, 0.5f);
    }

    void LoadAvatar(TeenPattiSeat seat, string? fileName)
    {
        if (seat.avatar is null || string.IsNullOrEmpty(fileName)) return;
        // Join gives null for a name it will not turn into an address, and then nothing is
        // downloaded.
        if (ImageAddress.Join(Configuration.ProfileImage, fileName) is not { } url)
        {
            Log.Warning("teen patti: an avatar name that is not one file; the seat keeps its placeholder");
            return;
        }
        var image = seat.avatar;
        // The task is not awaited, so a slow picture holds up nothing; Load catches the loader's
        // exceptions itself because no caller would see them.
        _ = Load();

        async Task Load()
        {
            Sprite? sprite;
            try { sprite = await AvatarLoader(url); }
            catch (Exception ex)
            {
                Log.Warning($"teen patti: an avatar download failed ({ex.GetType().Name})");
                return;
            }
            // The image can be destroyed while the download runs, so it is checked after the await
            // and before it is touched.
            if (sprite is null || image.IsDestroyed) return;
            image.Sprite = sprite;
            image.Color = Color.White;
        }
    }
}
