using System.Numerics;

namespace Vantora.Betting;

/// <summary>One bet area: its bet key, its place in the table's collider list, its label and its highlight's name.</summary>
public sealed record BetArea(string Key, int ColliderIndex, string Label, string? Highlight = null);

public enum BetHost { Admin, Socket }

/// <summary>How a table's requests go: multipart through the REST service, JSON to the socket host, or a URL-encoded form with the <c>Token</c> header.</summary>
public enum BetEncoding { Multipart, Json, UrlEncodedWithToken }

/// <summary>A REST address of a table: its host, its path (a doubled slash stays) and its encoding.</summary>
public sealed record BetEndpoint(BetHost Host, string Path, BetEncoding Encoding = BetEncoding.Multipart)
{
    /// <summary>The full address: the host's root with its last slash, then the path as it stands.</summary>
    public string Address(string adminRoot, string socketRoot)
    {
        var root = Host == BetHost.Admin ? adminRoot : socketRoot;
        if (!root.EndsWith('/')) root += "/";
        // The paths are sent as the platform writes them, so "//api/..." keeps both slashes after the root's.
        return root.TrimEnd('/') + Path;
    }
}

/// <summary>When the player's coin flies: at the tap, once the server accepted the bet, or never.</summary>
public enum CoinThrow { AtTap, After200, None }

/// <summary>
/// Who writes an area's total of all bets: the client as coins land, the status, or only the crowd's coins (the
/// player's own bets show in the player's total alone).
/// </summary>
public enum TotalsSource { Client, Status, Crowd }

/// <summary>How a result reply reads: the shared codes, or every 103 counted as lost.</summary>
public enum ResultRule { Shared, Lost103 }

/// <summary>
/// Everything one timed betting table is besides its presentation: the namespace (its events follow from it), the
/// round-id key, the bet areas, the endpoints, the strip's markers, its texts, its coin scales and its round rules.
/// </summary>
public sealed record BettingTableConfig
{
    public required string Namespace { get; init; }
    public required string RoundIdKey { get; init; }
    public required IReadOnlyList<BetArea> Areas { get; init; }
    public required BetEndpoint PlaceBet { get; init; }
    public required BetEndpoint Result { get; init; }
    public BetEndpoint Wallet { get; init; } = new(BetHost.Admin, "/api/User/wallet");
    public RoundRules Rules { get; init; } = RoundRules.RedBlack;
    public BetGuard Guard { get; init; } = BetGuard.RedBlack;
    public CoinThrow CoinThrow { get; init; } = CoinThrow.AtTap;
    public TotalsSource TotalsSource { get; init; } = TotalsSource.Client;
    public ResultRule ResultRule { get; init; } = ResultRule.Shared;
    /// <summary>The strip's marker index for each past <c>winning</c> value; other values leave a cell as it is.</summary>
    public IReadOnlyDictionary<string, int> StripMarkers { get; init; } = new Dictionary<string, int>();
    /// <summary>The strip is drawn from the first status only; the table redraws it itself after that.</summary>
    public bool StripFromFirstStatusOnly { get; init; }
    public Vector3 InitialScale { get; init; } = GameBetUtil.DefaultInitialScale;
    public Vector3 TargetScale { get; init; } = GameBetUtil.DefaultTargetScale;
    public string BetFailedText { get; init; } = "Bet not placed, please try again";
    /// <summary>Refusal codes a table words itself, whatever the reply's message says.</summary>
    public IReadOnlyDictionary<int, string> RefusalTexts { get; init; } = new Dictionary<int, string>();

    /// <summary>The namespace without its slash: "red_black".</summary>
    public string EventStem => Namespace.TrimStart('/');
    public string TimerEvent => EventStem + "_timer";
    public string StatusEvent => EventStem + "_status";
}
