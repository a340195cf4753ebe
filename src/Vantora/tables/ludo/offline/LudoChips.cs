using System.Globalization;
using System.Text.Json;
using Vantora.Engine.Storage;

namespace Vantora.Tables.Ludo.Offline;

/// <summary>
/// The game's chips, statistics and stored switches in the preference store. The chips are the game's own: they
/// start from the app's wallet at every menu start and never write it back.
/// </summary>
public sealed class LudoChips
{
    public const string TotalChips = "Totalchips", UserName = "userName", AvatarDetails = "AvatarDetails", AvatarNo = "avtarNo";
    public const string GamePlayed = "gamePlayed", GameWon = "gameWon", GameLoss = "gameLoss";
    public const string IsMusic = "isMusic", IsSound = "isSound", IsVibrate = "isVibrate";
    public static readonly string[] TutorialFlags = ["classicFTUE", "numberFTUE", "diceFTUE"];
    /// <summary>The one picture every computer seat shows.</summary>
    public const string ComputerAvatar = "avatar://computer";
    public const int AvatarPrice = 500;
    public const int NameLimit = 20;

    readonly PreferenceStore _store;

    public LudoChips(PreferenceStore store) => _store = store;

    public int Chips => _store.GetInt(TotalChips);
    public int Played => _store.GetInt(GamePlayed);
    public int Won => _store.GetInt(GameWon);
    public int Lost => _store.GetInt(GameLoss);
    public string Name => _store.GetString(UserName);

    /// <summary>
    /// The menu's start: the name from the app's when none is stored, the chips from the whole part of the app's
    /// wallet (a wallet that is no number leaves them), statistics and tutorial flags stored when absent.
    /// </summary>
    public void MenuStart(string appName, string walletText)
    {
        if (!_store.HasKey(UserName)) _store.SetString(UserName, Cap(appName));
        if (decimal.TryParse(walletText, NumberStyles.Number, CultureInfo.InvariantCulture, out var wallet))
            _store.SetInt(TotalChips, (int)Math.Clamp(decimal.Truncate(wallet), int.MinValue, int.MaxValue));
        foreach (var key in new[] { AvatarNo, GamePlayed, GameWon, GameLoss })
            if (!_store.HasKey(key)) _store.SetInt(key, 0);
        foreach (var flag in TutorialFlags)
            if (!_store.HasKey(flag)) _store.SetString(flag, "false");
        _store.Save();
    }

    public static string Cap(string? name)
    {
        var text = (name ?? "").Trim();
        return text.Length > NameLimit ? text[..NameLimit] : text;
    }

    public void SetName(string? name)
    {
        _store.SetString(UserName, Cap(name));
        _store.Save();
    }

    public static int PrizeFor(int fee, int seats) => fee * (seats == 4 ? 4 : 2);

    public bool CanPay(int fee) => Chips - fee >= 0;

    /// <summary>A paid game takes its fee and counts as played.</summary>
    public bool StartPaid(int fee)
    {
        if (!CanPay(fee)) return false;
        _store.SetInt(TotalChips, Chips - fee);
        _store.SetInt(GamePlayed, Played + 1);
        _store.Save();
        return true;
    }

    /// <summary>Seat 0's row of a result: a win pays the prize, a tie the share, a loss counts.</summary>
    public void Settle(AvtarData? own)
    {
        switch (own?.winType)
        {
            case "win":
                _store.SetInt(TotalChips, Chips + own.winAmount);
                _store.SetInt(GameWon, Won + 1);
                break;
            case "loss":
                _store.SetInt(GameLoss, Lost + 1);
                break;
            case "tie":
                _store.SetInt(TotalChips, Chips + own.winAmount);
                break;
        }
        _store.Save();
    }

    /// <summary>Leaving a running game counts as lost.</summary>
    public void Left()
    {
        _store.SetInt(GameLoss, Lost + 1);
        _store.Save();
    }

    /// <summary>The stored avatars; an unreadable value counts as none stored.</summary>
    public ProfileAvtar? Avatars()
    {
        var text = _store.GetString(AvatarDetails);
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonSerializer.Deserialize<ProfileAvtar>(text, JsonOptions); }
        catch (JsonException) { return null; }
    }

    public bool IsAvatarActive(int index) =>
        index == 0 || (Avatars()?.players is { } list && index < list.Count && list[index]?.isActive == true);

    /// <summary>Chooses an avatar, buying it first when it is not yet the player's; false when chips are short.</summary>
    public bool ChooseAvatar(int index, int count)
    {
        if (!IsAvatarActive(index))
        {
            if (Chips < AvatarPrice) return false;
            _store.SetInt(TotalChips, Chips - AvatarPrice);
        }
        var avatars = Avatars() ?? new ProfileAvtar();
        avatars.players ??= new List<ProfileAvtarData>();
        while (avatars.players.Count < count) avatars.players.Add(new ProfileAvtarData { isActive = avatars.players.Count == 0 });
        for (var i = 0; i < avatars.players.Count; i++) avatars.players[i] ??= new ProfileAvtarData();
        avatars.players[index].isActive = true;
        _store.SetString(AvatarDetails, JsonSerializer.Serialize(avatars, JsonOptions));
        _store.SetInt(AvatarNo, index);
        _store.Save();
        return true;
    }

    public string Switch(string key) => _store.GetString(key, "On") == "Off" ? "Off" : "On";

    public void SetSwitch(string key, bool on)
    {
        _store.SetString(key, on ? "On" : "Off");
        _store.Save();
    }

    static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };
}
