/*
 * Leads the player from the lobby into a teen patti table through three panels: a list of public
 * tables, private tables made or joined by code, and a table with a custom boot. Each panel posts
 * a form through TeenPattiEntry.Post in a coroutine, waits for the task, reads the reply's code
 * and opens the table scene. The public and private panels pass their choice on through
 * Preferences, which they save before the scene opens. Post turns a failed request into null, so
 * the coroutines can read its result without an exception.
 */
using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Vantora.Rummy;
using Vantora.Tables.Common;

namespace Vantora.Tables.TeenPatti;

/// <summary>What the three entry panels share: their form posts and the way into the table.</summary>
public static class TeenPattiEntry
{
    public const string TableScene = "TeenPatti_GamePlay.scene";

    /// <summary>Posts a multipart form with the <c>Token</c> header; the body, or null after logging the failure by path.</summary>
    public static async Task<string?> Post(string path, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        // Awaited inside the try, so a failure during the request is caught here too and not only
        // one thrown while starting it.
        try { return await TableLink.FormPoster(Configuration.APIUrl + path, form); }
        catch (Exception ex)
        {
            // The form holds the token: only the path and the kind of failure are logged.
            Log.Error($"teen patti {path}: the request failed ({ex.GetType().Name})");
            return null;
        }
    }

    public static void OpenTable(Component from) => Open(from, TableScene);

    /// <summary>
    /// Prefers the GameSelection on the caller's own object, then the dynamic scene loader. The
    /// lobby, or a runtime without that loader, falls back to loading by plain name:
    /// "TeenPatti_GamePlay.scene" is loaded as "TeenPatti_GamePlay".
    /// </summary>
    public static void Open(Component from, string address)
    {
        var selection = from.GetComponent<GameSelection>();
        if (address.Contains("HomePage") || Rondel.SceneLoader.Instance is null)
        {
            // Without the downloadable-scene loader (a bare test runtime) the scene opens by its name.
            if (address.Contains("HomePage") && selection is not null) selection.loaddynamicscenebyname(address);
            else Runtime.Current.Scenes.Load(address.Replace(".scene", ""));
            return;
        }
        if (selection is not null) selection.loaddynamicscenebyname(address);
        else Rondel.SceneLoader.Instance.LoadDynamicScene(address, false);
    }

    /// <summary>
    /// Worked out from the stored wallet text on each read, so a changed balance counts at the next
    /// check.
    /// </summary>
    public static decimal Wallet => TeenPattiRules.Wallet(Configuration.GetWallet());

    /// <summary>The slider's top: the wallet's whole chips, at least 1 so the slider stays a range.</summary>
    public static float SliderMaximum => (float)Math.Max(1m, Math.Floor(Math.Min(Wallet, 1_000_000_000m)));
}

/// <summary>The public tables: one row per boot, its play button taking the player to that boot's table.</summary>
public sealed class TeenPattiGetTable : Component
{
    public SceneObject? listParent;
    public SceneObject? rowTemplate;
    public readonly List<SceneObject> rows = new();
    /// <summary>
    /// Number of the newest load. Load keeps its own copy and gives up after the wait if a later
    /// one has started, so two quick refreshes cannot both fill the list.
    /// </summary>
    int _request;

    protected override void OnEnable() => StartRoutine(Load());

    IEnumerator Load()
    {
        var number = ++_request;
        var post = TeenPattiEntry.Post("game/get_table_master",
            [new("user_id", Configuration.GetId()), new("no_of_players", "5"), new("token", Configuration.GetToken())]);
        // Lets frames run while the request is out; once the task is complete, reading Result
        // below does not block.
        yield return new WaitUntil(() => post.IsCompleted);
        // A reload started meanwhile owns the list.
        if (number != _request || post.Result is not { } text) yield break;
        // An unreadable reply leaves the rows as they are, because the list is only cleared
        // further down.
        if (!LenientJson.TryDeserialize<TeenPattiResponseData>(text, out var reply))
        {
            Log.Error("teen patti table list: the reply could not be read");
            yield break;
        }
        // This case does not end the load: the rows are still listed during the 2 s before the
        // table opens.
        if (reply.code == 205)
        {
            // Already seated at a table: the table's own join finds the seat whatever boot is sent.
            Preferences.SetString("Gettpboot", "10");
            Preferences.Save();
            Invoke(() => TeenPattiEntry.OpenTable(this), 2f);
        }
        // Enabling the panel again loads without clearing first, so the old rows must go here or
        // they would appear twice.
        Clear();
        foreach (var row in reply.table_data ?? [])
            if (row is not null) AddRow(row);
    }

    void AddRow(TeenPattiTableData data)
    {
        if (rowTemplate is null || listParent is null) return;
        var row = SceneObject.Instantiate(rowTemplate, listParent);
        row.Name = "Row:" + data.boot_value;
        row.Transform.LocalScale = System.Numerics.Vector3.One;
        row.SetActive(true);
        // Values are matched by position, not by label name: the first "Column" label gets the
        // boot, then the minimum, the pot limit and the players online. Labels beyond the fourth
        // keep the template's text.
        var labels = row.GetComponentsInChildren<TextLabel>(includeInactive: true).Where(l => l.Object.Name.StartsWith("Column")).ToList();
        string?[] values = [data.boot_value, data.min_amount, data.pot_limit, data.online_members];
        for (var i = 0; i < labels.Count && i < values.Length; i++) labels[i].Text = values[i] ?? "";
        // A local of this call, so each row's button keeps its own boot.
        var boot = data.boot_value ?? "";
        row.GetComponentInChildren<Button>()?.OnClick.AddListener(() =>
        {
            Preferences.SetString("Gettpboot", boot);
            Preferences.Save();
            TeenPattiEntry.OpenTable(this);
        });
        rows.Add(row);
    }

    /// <summary>The refresh control: every row goes.</summary>
    public void Clear()
    {
        // The list is emptied along with the objects, so a later Clear does not destroy the same
        // rows again.
        foreach (var row in rows) SceneObject.Destroy(row);
        rows.Clear();
    }

    public void Refresh()
    {
        // Clears at once instead of waiting for the reply, so the list stays empty if the request
        // fails.
        Clear();
        StartRoutine(Load());
    }

    public void Back() => TeenPattiEntry.Open(this, "HomePage.scene");
}

/// <summary>The private tables: create one with a boot of the player's choice, or join one by its code.</summary>
public sealed class TeenPattiPrivateHandler : Component
{
    public Slider? slider;
    public TextLabel? chipstext1, chipstext2, bootText, maxBlindText, potLimitText, minvalue, maxvalue;
    public TextField? bootinputfield, joincode;
    public TeenPattiData data = TeenPattiData.Shared;
    /// <summary>
    /// True while a create or join request is out; it blocks both, so a double press sends one
    /// form.
    /// </summary>
    bool _busy;

    protected override void OnEnable()
    {
        var text = "You have " + Configuration.GetWallet() + " chips";
        if (chipstext1 is not null) chipstext1.Text = text;
        if (chipstext2 is not null) chipstext2.Text = text;
        if (slider is null) return;
        slider.WholeNumbers = true;
        slider.MinValue = 1;
        // Whole chips only, held between 1 and 1,000,000,000: a wallet of 1500.75 gives 1500, and
        // a wallet of 0 gives 1.
        slider.MaxValue = TeenPattiEntry.SliderMaximum;
        if (minvalue is not null) minvalue.Text = "1";
        if (maxvalue is not null) maxvalue.Text = ((decimal)slider.MaxValue).ToString(CultureInfo.InvariantCulture);
        // Set without raising the change event, so the lines are filled by the direct call that
        // follows.
        slider.SetValueWithoutNotify(1);
        ShowLines((long)slider.Value);
    }

    /// <summary>
    /// Listeners are added here and not in OnEnable, so reopening the panel does not stack them.
    /// </summary>
    protected override void Awake()
    {
        slider?.OnValueChanged.AddListener(v => ShowLines((long)Math.Round(v)));
        bootinputfield?.OnValueChanged.AddListener(Typed);
    }

    /// <summary>
    /// Passes decimal.MaxValue where Create passes the wallet, so the balance does not limit the
    /// preview; the real check comes on Create.
    /// </summary>
    void Typed(string text)
    {
        // The lines follow a typed boot only while it is one that could be sent.
        if (TeenPattiRules.TypedBoot(text, decimal.MaxValue).Boot is { } boot && long.TryParse(boot, out var value)) ShowLines(value);
    }

    void ShowLines(long boot)
    {
        var (bootLine, maxBlind, potLimit) = TeenPattiRules.BootLines(boot);
        if (bootText is not null) bootText.Text = bootLine;
        if (maxBlindText is not null) maxBlindText.Text = maxBlind;
        if (potLimitText is not null) potLimitText.Text = potLimit;
    }

    public void Create()
    {
        if (_busy) return;
        if (TeenPattiEntry.Wallet < 1)
        {
            CommonUtil.ShowToast(PrivateTableHandler.NoChips);
            return;
        }
        var typed = bootinputfield?.Text ?? "";
        // A typed boot takes precedence over the slider. With the field blank, the boot line stays
        // as the slider or earlier typing left it.
        if (typed.Trim().Length > 0)
        {
            var (boot, refusal) = TeenPattiRules.TypedBoot(typed, TeenPattiEntry.Wallet);
            if (refusal is not null)
            {
                CommonUtil.ShowToast(refusal);
                return;
            }
            // Rewrites the boot line, which is where the posted amount is read from just below;
            // without a refusal, boot is taken to be set.
            ShowLines(long.Parse(boot!, CultureInfo.InvariantCulture));
        }
        data.boot_value = bootText?.Text ?? "";
        // Takes the first unbroken run of digits, so the boot line must show its number without
        // separators: "1,500" would give "1".
        var digits = Regex.Match(data.boot_value, @"\d+");
        if (!digits.Success) Log.Warning("teen patti private: the boot line holds no digits; sent without a boot");
        StartRoutine(PostCreate(digits.Success ? digits.Value : ""));
    }

    IEnumerator PostCreate(string boot)
    {
        _busy = true;
        var post = TeenPattiEntry.Post("game/get_private_table",
            [new("user_id", Configuration.GetId()), new("token", Configuration.GetToken()), new("boot_value", boot)]);
        yield return new WaitUntil(() => post.IsCompleted);
        // Released before the reply is examined, so every way out below leaves the buttons
        // working.
        _busy = false;
        // A failed request or unreadable reply ends here without a toast; only a readable refusal
        // shows its message.
        if (post.Result is not { } text || !LenientJson.TryDeserialize<TeenPattiRootObject>(text, out var reply)) yield break;
        if (reply.code is 200 or 406)
        {
            data.tableid = reply.table_id;
            // The id and the "create" mark are saved before the scene change, so both are in
            // storage when the table loads.
            Preferences.SetString("table_id", reply.table_id.ToString(CultureInfo.InvariantCulture));
            Preferences.SetString("create", "create");
            Preferences.Save();
            TeenPattiEntry.OpenTable(this);
            yield break;
        }
        CommonUtil.ShowToast(reply.message ?? "");
    }

    public void Join()
    {
        if (_busy) return;
        // A null from JoinCode means the entered code is refused, and nothing is posted.
        if (PrivateTableHandler.JoinCode(joincode?.Text) is not { } code)
        {
            CommonUtil.ShowToast(PrivateTableHandler.BadCode);
            return;
        }
        StartRoutine(PostJoin(code));
    }

    IEnumerator PostJoin(string code)
    {
        _busy = true;
        var post = TeenPattiEntry.Post("game/join_table",
            [new("user_id", Configuration.GetId()), new("token", Configuration.GetToken()), new("table_id", code)]);
        yield return new WaitUntil(() => post.IsCompleted);
        _busy = false;
        if (post.Result is not { } text || !LenientJson.TryDeserialize<joinTPRootObject>(text, out var reply)) yield break;
        if (reply.code is 200 or 406)
        {
            // Stores the code the player entered, not a value from the reply.
            Preferences.SetString("table_id", code);
            Preferences.SetString("join", "join");
            Preferences.Save();
            TeenPattiEntry.OpenTable(this);
            yield break;
        }
        CommonUtil.ShowToast(reply.message ?? "");
    }
}

/// <summary>A table of the player's own boot, opened at once.</summary>
public sealed class CustomTableTP : Component
{
    public Slider? slider;
    public TextLabel? chipstext, valueText;
    public TextField? bootinputfield;
    public RummyScriptable rum = RummyScriptable.Shared;
    /// <summary>
    /// Follows the slider through Show; without a slider it stays at 1 unless set from outside.
    /// </summary>
    public long m_bootValue = 1;
    bool _busy;

    protected override void Awake() => slider?.OnValueChanged.AddListener(v => Show((long)Math.Round(v)));

    protected override void OnEnable()
    {
        if (chipstext is not null) chipstext.Text = "You have " + Configuration.GetWallet() + " chips";
        if (slider is null) return;
        slider.WholeNumbers = true;
        slider.MinValue = 1;
        slider.MaxValue = TeenPattiEntry.SliderMaximum;
        // The change event is not raised here, so Show is called by hand to bring m_bootValue and
        // the label back to 1.
        slider.SetValueWithoutNotify(1);
        Show(1);
    }

    void Show(long value)
    {
        m_bootValue = value;
        if (valueText is not null) valueText.Text = "Boot Value: " + value.ToString(CultureInfo.InvariantCulture);
    }

    public void Create()
    {
        if (_busy) return;
        rum.boot_value = m_bootValue.ToString(CultureInfo.InvariantCulture);
        var digits = Regex.Match(rum.boot_value, @"\d+");
        var boot = digits.Success ? digits.Value : "";
        var typed = bootinputfield?.Text ?? "";
        // A typed amount replaces the slider's and is checked by TypedBoot; only a blank field
        // leads to the wallet check on the slider's value.
        if (typed.Trim().Length > 0)
        {
            var (typedBoot, refusal) = TeenPattiRules.TypedBoot(typed, TeenPattiEntry.Wallet);
            if (refusal is not null)
            {
                CommonUtil.ShowToast(refusal);
                return;
            }
            boot = typedBoot!;
        }
        else if (TeenPattiEntry.Wallet < m_bootValue)
        {
            // Reached even with the slider at its lowest: its maximum is never below 1, so a
            // wallet of 0 still offers a boot of 1, and 0 < 1 is refused here.
            CommonUtil.ShowToast(PrivateTableHandler.NoChips);
            return;
        }
        StartRoutine(PostCreate(boot));
    }

    IEnumerator PostCreate(string boot)
    {
        _busy = true;
        var post = TeenPattiEntry.Post("game/get_customise_table",
            [new("user_id", Configuration.GetId()), new("token", Configuration.GetToken()), new("boot_value", boot)]);
        yield return new WaitUntil(() => post.IsCompleted);
        _busy = false;
        if (post.Result is not { } text || !LenientJson.TryDeserialize<PrivateRummyTable>(text, out var reply)) yield break;
        // Only the code is used from an accepted reply; no table id or boot is written to
        // Preferences before the table opens.
        if (reply.code is 200 or 406)
        {
            TeenPattiEntry.OpenTable(this);
            yield break;
        }
        CommonUtil.ShowToast(reply.message ?? "");
    }
}
