using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Platform.Payments;

/// <summary>
/// The wallet statement: one row per movement, the balance after it and the amount in brackets, coloured by sign.
/// The rows live only while the screen is shown.
/// </summary>
public sealed class StatementManager : Component
{
    public static readonly Color Above = new(0, 1, 0);
    public static readonly Color Below = new(1, 0, 0);
    public static readonly Color Zero = new(1, 0.92156863f, 0.015686275f);

    public SceneObject? list, rowTemplate;
    public readonly List<SceneObject> statementobj = new();
    public int itemcount;

    /// <summary>Each showing is numbered; a reply meant for an earlier one builds nothing.</summary>
    int _showing;

    protected override void OnEnable()
    {
        ClearRows();
        _ = FetchAndDisplayStatements(++_showing);
    }

    protected override void OnDisable()
    {
        _showing++;
        ClearRows();
    }

    void ClearRows()
    {
        foreach (var row in statementobj) SceneObject.Destroy(row);
        statementobj.Clear();
        itemcount = 0;
    }

    public async Task FetchAndDisplayStatements(int showing)
    {
        try
        {
            var api = APIManager.Instance ?? throw new InvalidOperationException("The REST service is not awake.");
            var form = new Dictionary<string, string> { ["user_id"] = Configuration.GetId(), ["token"] = Configuration.GetToken() };
            var reply = await api.Post<StatementOutputs>(Configuration.GameStatement, form);
            if (IsDestroyed || Object.IsDestroyed || showing != _showing) return;
            if (reply.statement is not { Count: > 0 } statements)
            {
                Log.Warning("No statements available.");
                return;
            }
            foreach (var statement in statements) AddRow(statement ?? new Statement());
        }
        catch (Exception ex)
        {
            Log.Error("Failed to fetch statements: " + ex.Message + "\n" + ex.StackTrace);
        }
    }

    void AddRow(Statement statement)
    {
        if (list is null || rowTemplate is null) return;
        itemcount++;
        var row = SceneObject.Instantiate(rowTemplate, list);
        row.Name = "Statement " + itemcount;
        row.SetActive(true);
        statementobj.Add(row);
        var cells = row.Children;
        if (cells.Count < 5) return;
        Set(cells[0], 0, itemcount.ToString(CultureInfo.InvariantCulture));
        Set(cells[1], 0, statement.source);
        Set(cells[2], 0, statement.source_id);
        Set(cells[3], 0, statement.current_wallet);
        var (text, color) = BracketAmount(statement.amount);
        if (Set(cells[3], 1, text) is { } amount) amount.Color = color;
        Set(cells[4], 0, FormatDateTime(statement.added_date));
    }

    static TextLabel? Set(SceneObject cell, int index, string? text)
    {
        var labels = cell.GetComponentsInChildren<TextLabel>(includeInactive: true);
        if (index >= labels.Count) return null;
        labels[index].Text = DisplayText.Name(text ?? "");
        return labels[index];
    }

    /// <summary>
    /// "(+50)" at zero or more, "(-20.5)" below, the exact decimal without trailing zeros or an exponent, green above
    /// zero, red below, yellow at zero. Text that is not a number shows as received, in brackets, yellow.
    /// </summary>
    public static (string Text, Color Color) BracketAmount(string? amount)
    {
        var text = amount ?? "";
        if (!decimal.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture, out var value))
            return ("(" + text + ")", Zero);
        var shown = value.ToString("0.############################", CultureInfo.InvariantCulture);
        if (value >= 0) return ("(+" + shown.TrimStart('-') + ")", value > 0 ? Above : Zero);
        return ("(" + shown + ")", Below);
    }

    /// <summary>The lists' date form; a date in any other form is shown as received.</summary>
    public static string FormatDateTime(string? text) => TransactionUI.FormatDateTime(text ?? "");
}
