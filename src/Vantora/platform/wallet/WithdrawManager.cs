using System.Collections;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Vantora.Records;

namespace Vantora.Platform.Payments;

/// <summary>
/// The withdrawal screen: the four balances, the fixed amounts the server offers, a custom amount, the payout route
/// (bank "0" or crypto "1") and the log of earlier requests. The client only asks; the server judges every amount
/// and its message is shown as it comes.
/// </summary>
public sealed class WithdrawManager : Component
{
    public const string BankRoute = "0";
    public const string CryptoRoute = "1";

    /// <summary>The payout route sent as <c>type</c>.</summary>
    public string setOption = BankRoute;

    /// <summary>Rows by option id and by log id; an id sent twice keeps the later row (both stay on screen).</summary>
    public readonly Dictionary<string, SceneObject> instantiatedredeemLogs = new(), instantiatedLogs = new();

    public TextLabel? total, bonus, winning_wallet, unutilized_wallet;
    public TextField? custominput;
    public readonly List<SceneObject> withdrawobjs = new(), transactionsobj = new();
    public SceneObject? withdraw, Withdrawlogs, withdrawSelect, WithdrawlogSelect, Bank, Crypto, no_redeem_data, no_data;
    public SceneObject? redeemList, redeemTemplate, logList, logTemplate;
    public Profile? Profile;

    /// <summary>A withdrawal awaiting its reply: a second tap on any option or on the custom confirm sends nothing.</summary>
    bool _withdrawPending;

    internal bool WithdrawPending => _withdrawPending;

    bool Gone => IsDestroyed || Object.IsDestroyed;

    protected override void OnEnable() => _ = PanelQuietly(Open(), "withdrawal options");

    static async Task PanelQuietly(Task work, string what)
    {
        try { await work; }
        catch (Exception ex) { Log.Debug($"RES_Check {what} ended: " + ex.Message); }
    }

    static Dictionary<string, string> Session() => new()
    {
        ["user_id"] = Configuration.GetId(),
        ["token"] = Configuration.GetToken(),
    };

    static APIManager Api() => APIManager.Instance ?? throw new InvalidOperationException("The REST service is not awake.");

    /// <summary>A guest gets nothing here, not even a request; the lobby shows them the guest pop-up instead.</summary>
    public static bool IsGuest() => Configuration.GetName().Contains(Lobby.Profile.GuestMarker);

    async Task Open()
    {
        if (IsGuest()) return;
        if (custominput is not null) custominput.Text = "";
        await ShowWithdrawAPI();
        if (Gone) return;
        SetBalances();
        SetDefault();
    }

    public async Task ShowWithdrawAPI()
    {
        var reply = await Api().Post<Redeem_Outputs>(Configuration.Redeem_list, Session());
        if (Gone) return;
        if (reply.code == 200) ShowRedeem(reply);
    }

    /// <summary>The four balances as the store holds them now.</summary>
    public void SetBalances()
    {
        if (total is not null) total.Text = Configuration.GetWallet();
        if (bonus is not null) bonus.Text = Configuration.GetBonus();
        if (winning_wallet is not null) winning_wallet.Text = Configuration.GetWinning();
        if (unutilized_wallet is not null) unutilized_wallet.Text = Configuration.GetUnutilized();
    }

    public void SetDefault()
    {
        withdraw?.SetActive(true);
        withdrawSelect?.SetActive(true);
        Withdrawlogs?.SetActive(false);
        WithdrawlogSelect?.SetActive(false);
    }

    /// <summary>Each option goes to the top as it is made, so the reply's last option ends first.</summary>
    public void ShowRedeem(Redeem_Outputs reply)
    {
        if (redeemList is null || redeemTemplate is null) return;
        foreach (var child in redeemList.Children.ToList()) SceneObject.Destroy(child);
        instantiatedredeemLogs.Clear();
        var options = reply.List ?? [];
        if (options.Count == 0)
        {
            no_redeem_data?.SetActive(true);
            return;
        }
        foreach (var option in options)
        {
            if (option is null) continue;
            var row = SceneObject.Instantiate(redeemTemplate, redeemList);
            row.Name = "Option " + (option.id ?? "");
            row.SetActive(true);
            row.SetAsFirstSibling();
            if (row.Children.Count > 0 && row.Children[0].GetComponent<TextLabel>() is { } amount) amount.Text = DisplayText.Name(option.amount ?? "");
            var id = option.id ?? "";
            row.GetComponent<Button>()?.OnClick.AddListener(() => ApplyWithdraw(id));
            instantiatedredeemLogs[id] = row;
            no_redeem_data?.SetActive(false);
        }
    }

    public void SetWithdrawlOption(int set)
    {
        setOption = set != 0 ? CryptoRoute : BankRoute;
        Bank?.SetActive(set == 0);
        Crypto?.SetActive(set != 0);
    }

    public void ShowWithdraw()
    {
        foreach (var o in transactionsobj) o.SetActive(false);
        foreach (var o in withdrawobjs) o.SetActive(true);
    }

    public void ShowTransactions()
    {
        foreach (var o in transactionsobj) o.SetActive(true);
        foreach (var o in withdrawobjs) o.SetActive(false);
        _ = PanelQuietly(ShowWithdrawTransactionsAPI(), "withdrawal log");
    }

    // --- requests ---------------------------------------------------------------------------------------

    public void ApplyWithdraw(string id)
    {
        if (_withdrawPending) return;
        _withdrawPending = true;
        _ = PanelQuietly(WithdrawAPI(id), "withdrawal");
    }

    async Task WithdrawAPI(string id)
    {
        try
        {
            var form = Session();
            form["mobile"] = "";
            form["redeem_id"] = id;
            form["type"] = setOption;
            var reply = await Api().Post<messageprint>(Configuration.Redeem_Withdraw, form);
            if (Gone) return;
            Answered(reply, setBalances: true);
        }
        finally
        {
            _withdrawPending = false;
        }
    }

    /// <summary>Only an empty field is refused here; any other text goes to the server as typed, which judges it.</summary>
    public void ApplyCustomWithdraw()
    {
        var text = custominput?.Text ?? "";
        if (text.Length == 0)
        {
            CommonUtil.ShowToast("Please enter amount");
            return;
        }
        if (_withdrawPending) return;
        _withdrawPending = true;
        _ = PanelQuietly(WithdrawCustomAPI(text), "custom withdrawal");
    }

    async Task WithdrawCustomAPI(string amount)
    {
        try
        {
            var form = Session();
            form["amount"] = amount;
            form["type"] = setOption;
            var reply = await Api().Post<messageprint>(Configuration.Redeem_Withdraw_custom, form);
            if (Gone) return;
            Answered(reply, setBalances: false);
        }
        finally
        {
            _withdrawPending = false;
        }
    }

    void Answered(messageprint reply, bool setBalances)
    {
        CommonUtil.ShowToast(reply.message ?? "");
        PopUpUtil.ButtonCancel(Object);
        if (reply.code != 200 || Profile is null) return;
        // Run by the lobby: this screen is closing, and its routines stop with it.
        Profile.StartRoutine(RefreshWallet(setBalances));
    }

    /// <summary>The balances are read once the refresh has stored them, not at a fixed delay that may come first.</summary>
    IEnumerator RefreshWallet(bool setBalances)
    {
        yield return Profile!.UpdateWallet();
        if (setBalances && !Gone) SetBalances();
    }

    public async Task ShowWithdrawTransactionsAPI()
    {
        var reply = await Api().Post<WithDrawalLogsOutputs>(Configuration.Withdraw, Session());
        if (Gone) return;
        HandleLogs(reply);
    }

    /// <summary>Rows are made last first, each put on top, so they read in reply order with serial numbers 1, 2, 3.</summary>
    public void HandleLogs(WithDrawalLogsOutputs reply)
    {
        if (logList is null || logTemplate is null) return;
        foreach (var child in logList.Children.ToList()) SceneObject.Destroy(child);
        instantiatedLogs.Clear();
        var entries = reply.data ?? [];
        if (entries.Count == 0)
        {
            no_data?.SetActive(true);
            return;
        }
        no_data?.SetActive(false);
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var entry = entries[i] ?? new Datum();
            var row = SceneObject.Instantiate(logTemplate, logList);
            row.Name = "Log " + (i + 1);
            row.SetActive(true);
            row.SetAsFirstSibling();
            if (row.GetComponent<WithdrawtransactionsUI>() is { } ui)
                ui.Fill((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), entry.coin, StatusText(entry.status), FormatDateTime(entry.created_date));
            // Made last first: the first row stored under an id is the later entry of the reply, which is kept.
            instantiatedLogs.TryAdd(entry.id ?? "", row);
        }
    }

    public static string StatusText(string? status) => status switch
    {
        "0" => "Pending",
        "1" => "Approve",
        _ => "Reject",
    };

    /// <summary>The lists' date form; a date in any other form is shown as received.</summary>
    public static string FormatDateTime(string? text) => TransactionUI.FormatDateTime(text ?? "");
}

/// <summary>One row of the withdrawal log, also used by the referral earnings list.</summary>
public sealed class WithdrawtransactionsUI : Component
{
    public TextLabel? sr_no, coin, status, added_date;

    public void Fill(string? number, string? amount, string? state, string? date)
    {
        if (sr_no is not null) sr_no.Text = DisplayText.Name(number ?? "");
        if (coin is not null) coin.Text = DisplayText.Name(amount ?? "");
        if (status is not null) status.Text = DisplayText.Name(state ?? "");
        if (added_date is not null) added_date.Text = DisplayText.Name(date ?? "");
    }
}
