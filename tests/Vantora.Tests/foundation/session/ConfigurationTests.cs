/*
 * Checks the static Configuration class from two sides: getters that read the preference store,
 * and properties that build endpoint addresses from the settings. Both are listed as name and
 * expected value in theory data and reached by reflection, through Call for the methods and
 * Property for the properties. Address tests install their settings with Configuration.Use before
 * reading, since the expected texts are built from the two host constants here. One further test
 * walks the public string properties by reflection, so an endpoint missing from the table is still
 * held to the host rule.
 */
using System.Reflection;
using Vantora.Engine.Storage;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Net;

[Collection("Runtime")]
public sealed class ConfigurationTests : AppTestBase
{
    const string Admin = "https://admin.example.test/";
    const string Socket = "https://socket.example.test";

    /// <summary>
    /// Pairs each getter with its literal storage key. The key cannot be worked out from the name:
    /// GetTournament_ID reads "m_id" and gethntid reads "htid", while getmobile and GetMobile share
    /// "mobile". Changing a key here means values already stored under the old one are no longer
    /// found.
    /// </summary>
    public static TheoryData<string, string> GettersAndKeys => new()
    {
        { nameof(Configuration.GetId), "id" },
        { nameof(Configuration.GetToken), "token" },
        { nameof(Configuration.GetName), "name" },
        { nameof(Configuration.getmobile), "mobile" },
        { nameof(Configuration.GetMobile), "mobile" },
        { nameof(Configuration.getemail), "email" },
        { nameof(Configuration.GetProfilePic), "profile_pic" },
        { nameof(Configuration.GetWallet), "wallet" },
        { nameof(Configuration.GetWinning), "winning" },
        { nameof(Configuration.GetBonus), "bonus" },
        { nameof(Configuration.GetUnutilized), "unutilized" },
        { nameof(Configuration.getdollar), "getdollar" },
        { nameof(Configuration.GetSound), "sound" },
        { nameof(Configuration.GetMusic), "music" },
        { nameof(Configuration.getFCMToken), "FCMToken" },
        { nameof(Configuration.GetAdharPic), "adhar_pic" },
        { nameof(Configuration.GetPanPic), "pan_pic" },
        { nameof(Configuration.GetWithdraw), "withdraw" },
        { nameof(Configuration.GetAddCash), "addcash" },
        { nameof(Configuration.getbankfilledornot), "getbankfilledornot" },
        { nameof(Configuration.getcryptofilledornot), "getcryptofilledornot" },
        { nameof(Configuration.GetRoomCode), "room_code" },
        { nameof(Configuration.Getpointplayer), "Getpointplayer" },
        { nameof(Configuration.Getpointboot), "Getpointboot" },
        { nameof(Configuration.Getpoolplayer), "Getpoolplayer" },
        { nameof(Configuration.Getpoolboot), "Getpoolboot" },
        { nameof(Configuration.Getpooltableid), "Getpooltableid" },
        { nameof(Configuration.Getdealplayer), "Getdealplayer" },
        { nameof(Configuration.Getdealid), "Getdealid" },
        { nameof(Configuration.Getdealboot), "Getdealboot" },
        { nameof(Configuration.Gettpboot), "Gettpboot" },
        { nameof(Configuration.GetTournament_ID), "m_id" },
        { nameof(Configuration.GetTableID), "table_id" },
        { nameof(Configuration.getcreate), "create" },
        { nameof(Configuration.getjoin), "join" },
        { nameof(Configuration.getrbid), "rbid" },
        { nameof(Configuration.getabid), "abid" },
        { nameof(Configuration.getbacid), "bacid" },
        { nameof(Configuration.gethntid), "htid" },
        { nameof(Configuration.getsevenupdownid), "sevenupdownid" },
        { nameof(Configuration.getcpid), "cpid" },
        { nameof(Configuration.getjmid), "jmid" },
        { nameof(Configuration.getjptid), "jptid" },
    };

    /// <summary>
    /// Type.EmptyTypes selects the overload without parameters. A getter that is not public and
    /// static is not found, and the call then fails with a null reference instead of an assertion.
    /// </summary>
    static string Call(string getter) =>
        (string)typeof(Configuration).GetMethod(getter, BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes)!.Invoke(null, null)!;

    [Theory]
    [MemberData(nameof(GettersAndKeys))]
    public void A_getter_reads_its_own_key_anew_and_empty_when_absent(string getter, string key)
    {
        // The store holds no such key at this point, and the getter answers with an empty string,
        // not null.
        Assert.Equal("", Call(getter));

        // Every other key is filled too, so a getter reading a neighbour's key shows up here.
        foreach (var other in GettersAndKeys.Select(row => (string)row[1]).Distinct()) Preferences.SetString(other, "value of " + other);
        Assert.Equal("value of " + key, Call(getter));

        // The second write must show at once, so a value remembered from the first read would fail
        // here. The spaces must survive too: the getter does not trim.
        Preferences.SetString(key, " 7 ");
        Assert.Equal(" 7 ", Call(getter));

        // An integer stored under the same key replaces the string. The getter reads strings, so
        // it answers with an empty string and not "5".
        Preferences.SetInt(key, 5);
        Assert.Equal("", Call(getter));

        Preferences.DeleteAll();
        Assert.Equal("", Call(getter));
    }

    [Fact]
    public void Getters_read_empty_before_the_store_is_open()
    {
        // With the store closed, each getter must still return an empty string instead of
        // throwing, so callers can read settings before start-up has opened it.
        Preferences.Close();
        Assert.All(GettersAndKeys, row => Assert.Equal("", Call((string)row[0])));
    }

    /// <summary>
    /// Expected addresses are spelled out in full, including doubled slashes and mixed case such as
    /// "User" and "user", because the comparison is exact and tidying an address would change what
    /// is requested.
    /// </summary>
    public static TheoryData<string, string> Addresses => new()
    {
        // Derived addresses.
        { nameof(Configuration.APIUrl), Admin + "api/" },
        { nameof(Configuration.UserUrl), Admin + "api/User/" },
        { nameof(Configuration.ProfileImage), Admin + "data/post/" },
        { nameof(Configuration.BannerImage), Admin + "uploads/banner/" },
        { nameof(Configuration.NotificationBannerImage), Admin + "uploads/images/" },
        { nameof(Configuration.TermsAndCondititon), Admin + "terms-conditions" },
        { nameof(Configuration.PrivacyAndpolicy), Admin + "privacy-policy" },
        // Relative paths after APIUrl keep their case.
        { nameof(Configuration.LogIn), Admin + "api/User/login" },
        { nameof(Configuration.guest_register), Admin + "api/user/guest_register" },
        { nameof(Configuration.Usersetting), Admin + "api/user/setting" },
        { nameof(Configuration.Redeem), Admin + "api/Redeem/list" },
        // Relative to BaseUrl, and the socket host's one relative path.
        { nameof(Configuration.SlotPlacebet), Admin + "api/user/slot_spin" },
        { nameof(Configuration.AnderBaharPlaceBet), Socket + "/api/AnderBahar/place_bet" },
        // Rooted paths on the admin host: one slash after the host, or the two some of them carry.
        { nameof(Configuration.PlanChips), Admin + "api/plan" },
        { nameof(Configuration.GameRummyStatus), Admin + "api/rummy/status" },
        { nameof(Configuration.RoulettePlaceBet), Admin + "/api/Roulette/place_bet" },
        { nameof(Configuration.rouletteresult), Admin + "/api/roulette/get_result" },
        { nameof(Configuration.AviatorHistory), Admin + "api//User/aviatorHistory" },
        { nameof(Configuration.GameNotificcations), Admin + "api/User/randomBoatUsers" },
        // Rooted paths on the socket host.
        { nameof(Configuration.TournamentType), Socket + "/api/rummy-tournament/types" },
        { nameof(Configuration.GameTournamentPrizes), Socket + "/api/rummy-tournament/winners/" },
        { nameof(Configuration.Color_Prediction_3Min_PutBet), Socket + "/api/ColorPrediction3Min/place_bet" },
        { nameof(Configuration.AviatorCancelBet), Socket + "/api/aviator/cancelBet" },
    };

    /// <summary>
    /// Reads the property on each call, so the result reflects the settings installed by the latest
    /// Configuration.Use.
    /// </summary>
    static string Property(string name) =>
        (string)typeof(Configuration).GetProperty(name, BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Addresses_join_the_settings_hosts_as_the_servers_route_them(string member, string expected)
    {
        // Has to come before the read: the expected text starts with these hosts, not with those
        // of whatever settings were in force earlier.
        Configuration.Use(NetTestSettings.For(Admin, Socket, TestSettings.Key));
        Assert.Equal(expected, Property(member));
    }

    [Fact]
    public void Every_endpoint_is_an_address_on_the_admin_or_socket_host()
    {
        Configuration.Use(NetTestSettings.For(Admin, Socket, TestSettings.Key));
        // These four hold setting values rather than endpoints. TokenLoginHeader, for one, returns
        // the key and would fail the address check.
        var settingsNames = new[] { nameof(Configuration.BaseUrl), nameof(Configuration.BaseSocketUrl), nameof(Configuration.Website), nameof(Configuration.TokenLoginHeader) };
        var endpoints = typeof(Configuration).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(string) && !settingsNames.Contains(p.Name))
            .Select(p => (p.Name, Address: (string)p.GetValue(null)!))
            .ToList();

        // Assert.All passes on an empty list, so without this lower bound a change that hid the
        // properties from reflection would make the test succeed without checking anything.
        Assert.True(endpoints.Count > 100, $"only {endpoints.Count} endpoints found");
        // A socket address must go on with "/api/", so the bare socket host does not count as an
        // endpoint. Ordinal comparison keeps case and culture out of it.
        Assert.All(endpoints, e => Assert.True(
            e.Address.StartsWith(Admin, StringComparison.Ordinal) || e.Address.StartsWith(Socket + "/api/", StringComparison.Ordinal),
            $"{e.Name} is {e.Address}"));
    }

    [Fact]
    public void The_api_key_and_version_come_from_the_settings()
    {
        Configuration.Use(NetTestSettings.For(Admin, Socket, TestSettings.Key));
        Assert.Equal(TestSettings.Key, Configuration.TokenLoginHeader);
        Assert.Equal(16, Configuration.myversion);
        Assert.Equal(Socket, Configuration.BaseSocketUrl);
    }
}
