/*
 * Fills a list of earnings rows whenever the component is enabled: a form post carries the
 * session, the JSON reply is parsed, and one row per entry replaces the old ones. A missing or
 * unreadable reply ends the run early, so the rows and data of the last good reply stay.
 */
using System.Text.Json;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Foundation;
using Vantora.Platform.Payments;

namespace Vantora.Platform.Referral;

/// <summary>
/// "Referral Earnings": what each referred player earned this one. Asked for directly with a URL-encoded form; the
/// reply names other players and the form carries the session, so neither is logged.
/// </summary>
public sealed class LevelWiseReferHistory : Component
{
    public SceneObject? content, rowTemplate, loadinganim;
    public readonly List<SceneObject> rows = new();
    public LevelWiseRefer? LevelWisedata;

    /// <summary>Each request is numbered; only the latest one's reply touches the list.</summary>
    int _request;

    protected override void OnEnable() => LevelWiseRefer();

    public void LevelWiseRefer() => _ = PostLWR(++_request);

    async Task PostLWR(int request)
    {
        loadinganim?.SetActive(false);
        var form = new Dictionary<string, string>
        {
            ["user_id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
            ["level"] = "0",
        };
        var body = await FormPost.Send(Configuration.LevelWiseRefer, form);
        // The panel may be destroyed or enabled again during the await. If request 1 returns after
        // request 2 has started, `_request` is 2 and reply 1 is dropped, even if 2 then fails.
        if (IsDestroyed || Object.IsDestroyed || request != _request) return;
        if (body is null)
        {
            Log.Info("Error: the earnings list could not be had");
            return;
        }
        LevelWiseRefer reply;
        try
        {
            reply = LenientJson.Deserialize<LevelWiseRefer>(body);
        }
        catch (JsonException ex)
        {
            Log.Info("Error: " + ex.Message);
            return;
        }
        LevelWisedata = reply;
        foreach (var row in rows) SceneObject.Destroy(row);
        // Emptied as well as destroyed, because the row names below count from `rows.Count`.
        rows.Clear();
        if (content is not null && rowTemplate is not null)
        {
            foreach (var earning in reply.refferearnlog ?? [])
            {
                // A null entry takes no number: an earning, a null and an earning give "Earning 1"
                // and "Earning 2".
                if (earning is null) continue;
                var row = SceneObject.Instantiate(rowTemplate, content);
                row.Name = "Earning " + (rows.Count + 1);
                row.SetActive(true);
                row.GetComponent<WithdrawtransactionsUI>()?.Fill(earning.referred_user_id, earning.name, earning.coin, earning.added_date);
                rows.Add(row);
            }
        }
        loadinganim?.SetActive(false);
    }

    public void OnLevelBtnClick() { }

    public void OptionListManage() { }

    public void OnSearchValueChanged() { }
}
