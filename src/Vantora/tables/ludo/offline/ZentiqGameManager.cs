/*
 * Holds the Ludo game's launch settings and turns them into the SDKConfiguration object that other
 * code reads. On waking, the manager claims the single instance, picks the port for its server
 * type and calls Configure, which writes the fields out as JSON through BuildJson and parses that
 * text back into the data classes below. Those classes are plain field holders whose names must
 * match the JSON keys. After that, GameMode is the way to change the mode, because it keeps the
 * field and the parsed configuration in step.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;

namespace ZentiqSDK;

/// <summary>
/// The numeric value of each member is its index in ALLServerURL and ALLServerPortNo, so reordering
/// or inserting members means changing both arrays too.
/// </summary>
public enum ServerType { Live, Dev, Staging, LocalOne, LocalTwo }

/// <summary>
/// The game's launcher: one object kept across scenes that holds the game's configuration, built as a JSON text
/// from its fields and parsed back into <see cref="SDKConfiguration"/>. Its keys and test data ship empty: inside
/// the app the game runs locally and never connects.
/// </summary>
public sealed class ZentiqGameManager : Component
{
    public static ZentiqGameManager? Instance;

    static ZentiqGameManager() => Runtime.RegisterStaticReset(() => Instance = null);

    public string AuthToken = "";
    public string __userId = "";
    public string lobyid = "";
    public string userName = "";
    public string gameId = "";
    public bool Isbot = true;
    public bool IsFTUE;
    public bool isPlay = true;
    public string gameModeId = "";
    public int noOfPlayer = 2;
    public int nofRound = 1;
    public int entryFee;
    public int minEntryFee;
    public string gameModeName = "CLASSIC";
    public string projectType = "ludo";
    public int maxEntryFee;
    public ServerType serverType = ServerType.Live;
    /// <summary>One address and port per server type; empty until a build names them.</summary>
    public string[] ALLServerURL = ["", "", "", "", ""];
    public string[] ALLServerPortNo = ["", "", "", "", ""];
    public string S3URL = "";
    public string portNo = "";
    public string[] scenePaths = ["MenuScene", "LudoOffline"];
    /// <summary>Inside the app the game plays on the device; the optional connection is never made.</summary>
    public bool runLocally = true;
    public SDKConfiguration? SDKConfiguration;

    protected override void Awake()
    {
        // When the claim fails, another object already holds the instance, and this one stops
        // before building a configuration.
        if (!Vantora.Foundation.Persistent.Claim(ref Instance, this)) return;
        var index = (int)serverType;
        // Has to come before Configure, because BuildJson takes the port from portNo and not from
        // the array. A server type past the end of the array gives an empty port.
        portNo = index < ALLServerPortNo.Length ? ALLServerPortNo[index] : "";
        Configure();
    }

    protected override void OnDestroy()
    {
        // Only the current holder clears the reference, so destroying a rejected duplicate leaves
        // the kept manager in place.
        if (Instance == this) Instance = null;
    }

    /// <summary>The configuration as JSON text, from the fields and the fixed lobby values.</summary>
    public string BuildJson()
    {
        var index = (int)serverType;
        // The nesting mirrors SDKConfiguration and its data classes. A key without a matching
        // field is ignored when parsed, so a new setting has to be added in both places.
        var root = new JsonObject
        {
            ["data"] = new JsonObject
            {
                ["projectType"] = projectType,
                ["accessToken"] = AuthToken,
                ["lobbyData"] = new JsonObject
                {
                    ["minPlayer"] = 2,
                    ["noOfPlayer"] = noOfPlayer,
                    ["noOfRounds"] = nofRound,
                    ["_id"] = lobyid,
                    ["moneyMode"] = "texas",
                    ["isUseBot"] = Isbot,
                    ["IsFTUE"] = IsFTUE,
                    ["entryFee"] = entryFee,
                    ["winningAmount"] = 18,
                    ["minEntryFee"] = minEntryFee,
                    ["maxEntryFee"] = maxEntryFee,
                    ["gameModeName"] = gameModeName,
                    ["gameModeId"] = gameModeId,
                },
                ["gameData"] = new JsonObject
                {
                    ["assetsPath"] = S3URL,
                    ["game"] = projectType,
                    ["gameId"] = gameId,
                    ["isLandscapeGame"] = false,
                    ["isPlay"] = isPlay,
                },
                ["playerData"] = new JsonArray(),
                ["selfUserDetails"] = new JsonObject
                {
                    ["userID"] = __userId,
                    ["mobileNumber"] = "",
                    ["displayName"] = userName,
                    ["avatar"] = "",
                },
                ["socketDetails"] = new JsonObject
                {
                    ["hostURL"] = index < ALLServerURL.Length ? ALLServerURL[index] : "",
                    ["portNumber"] = portNo,
                    ["socketTimeOut"] = 10000,
                },
                ["location"] = new JsonObject { ["latitude"] = "0", ["longitude"] = "0" },
            },
        };
        return root.ToJsonString();
    }

    public void Configure()
    {
        try
        {
            // A null result is replaced by an empty configuration, so SDKConfiguration is set on
            // either path through this method.
            SDKConfiguration = JsonSerializer.Deserialize<SDKConfiguration>(BuildJson(), Options) ?? new SDKConfiguration();
        }
        catch (JsonException e)
        {
            // Text that does not fit the classes is logged and leaves an empty configuration, with
            // data null. GameMode then falls back to the gameModeName field.
            Log.Error("[Ludo] ERROR configuration: " + e.Message);
            SDKConfiguration = new SDKConfiguration();
        }
    }

    /// <summary>The chosen game mode, as every later step of the game reads it.</summary>
    public string GameMode
    {
        // Reads the parsed configuration first and uses the field if any level on the way is
        // missing.
        get => SDKConfiguration?.data?.lobbyData?.gameModeName ?? gameModeName;
        set
        {
            // The field is written too, so a later Configure, which rebuilds everything from the
            // fields, keeps the chosen mode. Missing levels are created on the way down, which
            // lets the setter work before any configuration exists.
            gameModeName = value;
            SDKConfiguration ??= new SDKConfiguration();
            SDKConfiguration.data ??= new SDKData();
            SDKConfiguration.data.lobbyData ??= new LobbyData();
            SDKConfiguration.data.lobbyData.gameModeName = value;
        }
    }

    /// <summary>Inside the app "Quit" goes back to the lobby instead of ending the whole app.</summary>
    public void Quit() => Rondel.SceneLoader.Instance?.LoadDynamicScene("HomePage.scene", false);

    public void LoadScene(string name)
    {
        // An unknown name is logged as a warning and the current scene stays.
        if (Runtime.Current.Scenes.Exists(name)) Runtime.Current.Scenes.Load(name);
        else Log.Warning("[Ludo] no scene named " + name.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The data classes use public fields, which System.Text.Json skips by default; without
    /// IncludeFields the parsed configuration would come back empty. Key matching stays
    /// case-sensitive.
    /// </summary>
    static readonly JsonSerializerOptions Options = new() { IncludeFields = true };
}

public sealed class SDKConfiguration
{
    /// <summary>
    /// Null after a failed parse, so readers have to check it, as GameMode does.
    /// </summary>
    public SDKData? data;
}

public sealed class SDKData
{
    public string? projectType;
    public string? accessToken;
    public LobbyData? lobbyData;
    public GameData? gameData;
    /// <summary>
    /// Parsed from an empty array in BuildJson, so it starts as an empty list and not as null.
    /// </summary>
    public List<PlayerData>? playerData;
    public SelfUserDetails? selfUserDetails;
    public SocketDetails? socketDetails;
    public LocationData? location;
}

public sealed class LobbyData
{
    public int minPlayer;
    public int noOfPlayer;
    public int noOfRounds;
    /// <summary>
    /// The leading underscore is part of the JSON key; the value comes from lobyid.
    /// </summary>
    public string? _id;
    public string? moneyMode;
    public bool isUseBot;
    public bool IsFTUE;
    public int entryFee;
    public int winningAmount;
    public int minEntryFee;
    public int maxEntryFee;
    public string? gameModeName;
    public string? gameModeId;
}

public sealed class GameData
{
    public string? assetsPath;
    public string? game;
    public string? gameId;
    public bool isLandscapeGame;
    public bool isPlay;
}

public sealed class PlayerData
{
    public string? name;
    public string? userId;
    public string? profilPic;
}

public sealed class SelfUserDetails
{
    public string? userID;
    public string? mobileNumber;
    public string? displayName;
    public string? avatar;
}

public sealed class SocketDetails
{
    public string? hostURL;
    /// <summary>
    /// Text and not a number, as in the JSON, where an unset port is an empty string.
    /// </summary>
    public string? portNumber;
    public int socketTimeOut;
}

public sealed class LocationData
{
    /// <summary>
    /// Both coordinates are strings because BuildJson writes them quoted; with numeric fields the
    /// default parser would reject them and the whole configuration would end up empty.
    /// </summary>
    public string? latitude;
    public string? longitude;
}
