/*
 * Creates or joins a private points table and lets its code be shared. PrivateTableHandler takes
 * the boot from the slider or the typed field, posts it, and on success stores the boot and seat
 * count in Preferences before asking GameSelection for the table scene; joining does the same with
 * a code. The create path also puts the code into RummyScriptable.Shared, where InviteWithCode
 * reads it to build the invite text. Both network calls are routines that yield on the request and
 * read Result only afterwards.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Device;
using Vantora.Platform.Lobby;

namespace Vantora.Rummy;

/// <summary>The private table being created or joined, kept for the whole app run so the invite can share its code.</summary>
public sealed class RummyScriptable
{
    /// <summary>
    /// Components copy this reference into their rum field when they are constructed, so the
    /// handler and the invite button of one screen work on the same object.
    /// </summary>
    public static RummyScriptable Shared { get; private set; } = new();

    /// <summary>
    /// The property initializer has already run when this constructor starts; the registered
    /// callback swaps in an empty instance, which components built afterwards pick up.
    /// </summary>
    static RummyScriptable() => Runtime.RegisterStaticReset(() => Shared = new RummyScriptable());

    public string user_id = "", token = "", no_of_players = "", boot_value = "", tableCode = "", id = "";
}

public class PrivateRummyTable
{
    public string? message;
    public int table_id;
    public List<PrivateTableData>? table_data;
    public string? table_code;
    public int code;
}

public class PrivateTableData
{
    public string? id, table_id, user_id, seat_position, added_date, updated_date, isDeleted, name, mobile, profile_pic,
        wallet, user_type, no_of_players, boot_value;
}

public class JoinRootObject
{
    public string? message;
    public List<JoinTableData>? table_data;
    public int code;
}

public class JoinTableData
{
    public string? id, table_id, user_id, seat_position, added_date, updated_date, isDeleted, name, mobile, profile_pic,
        wallet, user_type, no_of_players, boot_value;
}

/// <summary>Creates a private points table with a boot value of the player's choice, or joins one by its code.</summary>
public sealed class PrivateTableHandler : Component
{
    public const string WalletTooSmall = "You cannot enter an amount greater than your wallet";
    public const string BootNotWhole = "Please enter the boot value as a whole number of chips, at least 1";
    public const string NoChips = "You need at least 1 chip in your wallet to create a table";
    public const string BadCode = "Please enter the table code you were given";
    /// <summary>
    /// Counted after trimming; JoinCode refuses a code of 33 characters.
    /// </summary>
    public const int MaxCodeLength = 32;

    public Slider? slider;
    public TextLabel? chipstext1, chipstext2, valueText, minvalue, maxvalue;
    public RummyScriptable rum = RummyScriptable.Shared;
    public TextField? joincode, bootinputfield;
    public GameSelection? gameSelection;
    /// <summary>
    /// Written by PrintSliderValue; PostGetPrivateTable uses it when no boot is typed.
    /// </summary>
    public float m_bootValue;

    protected override void OnEnable()
    {
        var text = "You have " + Configuration.GetWallet() + " chips";
        if (chipstext1 is not null) chipstext1.Text = text;
        if (chipstext2 is not null) chipstext2.Text = text;
    }

    protected override void Start()
    {
        if (slider is null)
        {
            Log.Error("The private table screen has no boot value slider.");
            return;
        }
        // The range is set before the listener is added, and SetSliderRange calls PrintSliderValue
        // itself, so the label and m_bootValue are filled without waiting for a first drag.
        SetSliderRange(1f, Number(Configuration.GetWallet()));
        slider.OnValueChanged.AddListener(PrintSliderValue);
    }

    /// <summary>
    /// Text that does not parse, and infinities or NaN, count as 0, which PostGetPrivateTable then
    /// reports as a wallet without chips.
    /// </summary>
    static float Number(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : 0f;

    public void SetSliderRange(float min, float max)
    {
        if (slider is null) return;
        slider.MinValue = min;
        if (minvalue is not null) minvalue.Text = min.ToString(CultureInfo.InvariantCulture);
        slider.MaxValue = max;
        if (maxvalue is not null) maxvalue.Text = max.ToString(CultureInfo.InvariantCulture);
        // Starts at the minimum and prints slider.Value rather than min, so the label shows
        // whatever value the slider holds after the assignment.
        slider.Value = min;
        PrintSliderValue(slider.Value);
    }

    public void PrintSliderValue(float value)
    {
        if (valueText is null) return;
        m_bootValue = value;
        valueText.Text = "Boot Value: " + value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The first run of digits of a boot value, or 0 when it has none that parse.</summary>
    public static int WholeBoot(string? text)
    {
        // "250.75" gives the match "250" and returns 250; null or "abc" has no digits and returns
        // 0, as does a run too large for int.
        var match = Regex.Match((text ?? "").Trim(), @"\d+");
        if (!match.Success || !int.TryParse(match.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var boot))
        {
            Log.Debug("RES_Check boot value has no whole number: '" + text + "'");
            return 0;
        }
        return boot;
    }

    public void createtable() => StartRoutine(PostGetPrivateTable());

    public System.Collections.IEnumerator PostGetPrivateTable()
    {
        // The wallet is read at the press, not taken from the slider's range, so a balance changed
        // since Start is honoured.
        var wallet = Number(Configuration.GetWallet());
        if (wallet < 1f)
        {
            showtoastmessage(NoChips);
            yield break;
        }
        rum.boot_value = m_bootValue.ToString(CultureInfo.InvariantCulture);
        var boot = WholeBoot(rum.boot_value);
        var form = new Dictionary<string, string> { ["user_id"] = Configuration.GetId(), ["token"] = Configuration.GetToken() };
        // A typed boot takes precedence over the slider; blanks alone count as nothing typed.
        var typed = (bootinputfield?.Text ?? "").Trim();
        if (typed.Length > 0)
        {
            // Typed by hand, the boot must be a whole number in its own right; only the slider's value is cut down.
            if (TypedBoot(typed) is not { } typedBoot)
            {
                showtoastmessage(BootNotWhole);
                yield break;
            }
            // With a wallet of 100.5, a typed 100 passes and 101 is refused.
            if (wallet < typedBoot)
            {
                showtoastmessage(WalletTooSmall);
                yield break;
            }
            form["boot_value"] = typedBoot.ToString(CultureInfo.InvariantCulture);
        }
        else form["boot_value"] = boot.ToString(CultureInfo.InvariantCulture);

        var request = FormPost.Send(Configuration.APIUrl + "rummy/get_private_table", form);
        yield return request;
        // No Result or an unreadable body ends the routine with no toast and no preference
        // written.
        if (request.Result is null || !LenientJson.TryDeserialize<PrivateRummyTable>(request.Result, out var reply)) yield break;
        if (reply.code != 200)
        {
            showtoastmessage(reply.message ?? "");
            yield break;
        }
        if (reply.table_data is not { Count: > 0 } || reply.table_data[0] is not { } seat)
        {
            Log.Warning("A created private table came without a seat; it cannot be opened.");
            yield break;
        }
        // The code comes from the seat's table_id, not from table_code; PostJoinPrivateTable sends
        // a typed code under the same name.
        rum.tableCode = seat.table_id ?? "";
        Preferences.SetString("Getpointboot", seat.boot_value ?? "");
        KeepSeatCount(seat.no_of_players);
        Preferences.Save();
        gameSelection?.loaddynamicscenebyname(PointRummyTableManager.TableScene);
    }

    /// <summary>A typed boot: digits only, at least 1; anything else is refused.</summary>
    public static int? TypedBoot(string typed) =>
        typed.Length > 0 && typed.All(char.IsAsciiDigit) && int.TryParse(typed, NumberStyles.None, CultureInfo.InvariantCulture, out var boot) && boot >= 1
            ? boot
            : null;

    /// <summary>A join code as typed, trimmed; null when it is empty, too long or holds spaces or control characters.</summary>
    public static string? JoinCode(string? typed)
    {
        var code = (typed ?? "").Trim();
        // " 4821 " becomes "4821"; "48 21" still has an inner space and gives null.
        return code.Length is > 0 and <= MaxCodeLength && !code.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)) ? code : null;
    }

    /// <summary>The table's seat count, so the table joins with the right number of seats.</summary>
    static void KeepSeatCount(string? players)
    {
        // An empty count leaves the previously stored one in place.
        if (!string.IsNullOrEmpty(players)) Preferences.SetString("Getpointplayer", players);
    }

    public void JoinRummyPrivate() => StartRoutine(PostJoinPrivateTable());

    public System.Collections.IEnumerator PostJoinPrivateTable()
    {
        if (JoinCode(joincode?.Text) is not { } code)
        {
            showtoastmessage(BadCode);
            yield break;
        }
        var form = new Dictionary<string, string>
        {
            ["user_id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
            ["table_id"] = code,
        };
        var request = FormPost.Send(Configuration.APIUrl + "rummy/join_table", form);
        yield return request;
        if (request.Result is null || !LenientJson.TryDeserialize<JoinRootObject>(request.Result, out var reply)) yield break;
        switch (reply.code)
        {
            // The guarded case must stand before the plain 200 case, which catches the replies
            // without a usable first seat.
            case 200 when reply.table_data is { Count: > 0 } && reply.table_data[0] is { } seat:
                rum.boot_value = seat.boot_value ?? "";
                Preferences.SetString("Getpointboot", rum.boot_value);
                KeepSeatCount(seat.no_of_players);
                Preferences.Save();
                gameSelection?.loaddynamicscenebyname(PointRummyTableManager.TableScene);
                break;
            case 200:
                Log.Warning("A joined private table came without a seat; it cannot be opened.");
                break;
            // Opens the scene without writing preferences, so the boot and seat count stored
            // earlier stay as they were.
            case 406:
                gameSelection?.loaddynamicscenebyname(PointRummyTableManager.TableScene);
                break;
            default:
                showtoastmessage(reply.message ?? "");
                break;
        }
    }

    public void showtoastmessage(string text) => CommonUtil.ShowToast(text);
}

/// <summary>Shares the created private table's code.</summary>
public sealed class InviteWithCode : Component
{
    public string messageToShare = "Check out this awesome app!";
    public RummyScriptable rum = RummyScriptable.Shared;

    /// <summary>
    /// TrimEnd followed by "/" gives exactly one trailing slash whether or not BaseUrl ends with
    /// one.
    /// </summary>
    public string InviteText() => messageToShare + " " + rum.tableCode + "\nPlease download the game Via: " + Configuration.BaseUrl.TrimEnd('/') + "/";

    /// <summary>
    /// The text is built at the press, so it carries the code of the latest created table; before
    /// any creation the code part is blank.
    /// </summary>
    public void OnInviteButtonClick() => ShareText(InviteText());

    /// <summary>The desktop has no share sheet: the text goes to the clipboard, as every invite's does.</summary>
    public void ShareText(string text) => _ = Vantora.Platform.Device.ShareText.Share(text);
}
