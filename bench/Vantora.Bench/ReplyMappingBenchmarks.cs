/*
 * Times three ways of turning two fixed JSON replies into object graphs. Each benchmark hands one
 * constant string from ReplyMappingSamples to a deserializer and returns the result, so the rows
 * of a category do the same job on the same characters. The reflection path takes its settings
 * from one shared options object and the source-generated path from BenchJsonContext, and both
 * must include fields for the comparison to hold. The rummy classes carry no mapping attributes: a
 * JSON key reaches a field by having the same name, and the field's type must suit the kind of
 * JSON value.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Vantora.Foundation;
using Vantora.Records;

namespace Vantora.Bench;

/// <summary>
/// Mapping one whole reply onto its records: the lenient reader the app uses, against System.Text.Json on the same
/// text, by reflection and source-generated. The samples are type-clean (text where a record holds text), since
/// plain System.Text.Json throws on the first mismatch the lenient reader forgives.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ReplyMappingBenchmarks
{
    /// <summary>
    /// System.Text.Json skips fields unless this is set, and RummyStatusReply has only public
    /// fields, so without it they would all stay null or zero and the benchmark would time almost
    /// no mapping. The object is static because the serializer caches type metadata on the options;
    /// new options in each call would add the building of that metadata to the measured time.
    /// </summary>
    static readonly JsonSerializerOptions Reflection = new() { IncludeFields = true };

    /// <summary>
    /// Returning the record hands it to BenchmarkDotNet, which consumes it, so the JIT cannot drop
    /// the call as dead code. The category text must match the other two profile benchmarks
    /// exactly, because rows are grouped by it.
    /// </summary>
    [Benchmark, BenchmarkCategory("Profile reply")]
    public newLogInOutputs Lenient_Profile() => LenientJson.Deserialize<newLogInOutputs>(ReplyMappingSamples.Profile);

    /// <summary>
    /// The baseline of its category: the other profile rows show their time as a ratio to this one,
    /// so 0.50 means half the time. Baselines are per category here, which is why each reply has
    /// its own.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Profile reply")]
    public newLogInOutputs? SystemTextJson_Profile() => JsonSerializer.Deserialize<newLogInOutputs>(ReplyMappingSamples.Profile, Reflection);

    /// <summary>
    /// Takes its type metadata from code generated at build time instead of reflection. The
    /// generated property is named after the record type, so renaming the record means changing
    /// this call too. The string is still transcoded to UTF-8 first, as in the reflection
    /// benchmark, so that cost falls on both.
    /// </summary>
    [Benchmark, BenchmarkCategory("Profile reply")]
    public newLogInOutputs? SourceGenerated_Profile() => JsonSerializer.Deserialize(ReplyMappingSamples.Profile, BenchJsonContext.Default.newLogInOutputs);

    /// <summary>
    /// One call builds 44 objects besides the lists and strings: the root, one table detail, six
    /// seats, six game users and thirty log entries.
    /// </summary>
    [Benchmark, BenchmarkCategory("Rummy status, six seats")]
    public RummyStatusReply Lenient_RummyStatus() => LenientJson.Deserialize<RummyStatusReply>(ReplyMappingSamples.RummyStatus);

    /// <summary>
    /// Shares the Reflection options with the profile baseline, so the two categories differ only
    /// in text and target type. The result is nullable because the JSON text null would give null;
    /// the sample's root is an object, so an instance comes back.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Rummy status, six seats")]
    public RummyStatusReply? SystemTextJson_RummyStatus() => JsonSerializer.Deserialize<RummyStatusReply>(ReplyMappingSamples.RummyStatus, Reflection);

    /// <summary>
    /// The context names only the root type for this reply. The generator follows field types from
    /// there to the table, seat, game user and log classes, so a nested class needs no attribute of
    /// its own as long as a field leads to it.
    /// </summary>
    [Benchmark, BenchmarkCategory("Rummy status, six seats")]
    public RummyStatusReply? SourceGenerated_RummyStatus() => JsonSerializer.Deserialize(ReplyMappingSamples.RummyStatus, BenchJsonContext.Default.RummyStatusReply);
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(newLogInOutputs))]
[JsonSerializable(typeof(RummyStatusReply))]
internal partial class BenchJsonContext : JsonSerializerContext;

// The shape of a points-rummy status reply with six seats, text and integer fields as the admin host sends them.

public class RummyStatusReply
{
    /// <summary>
    /// Field names in these classes are the JSON keys letter for letter, since System.Text.Json
    /// matches case-sensitively by default and no naming policy is set. Renaming one raises no
    /// error there: the key is ignored and the field stays null or zero.
    /// </summary>
    public string? message;
    /// <summary>
    /// An int field needs a bare JSON number such as 200. With these settings System.Text.Json
    /// throws a JsonException on a quoted "200", and equally on a bare number meant for a string
    /// field.
    /// </summary>
    public int code;
    /// <summary>
    /// The sample has 90871, the same value every entry of game_users and game_log carries as
    /// game_id.
    /// </summary>
    public string? active_game_id;
    public int game_status;
    /// <summary>
    /// Amounts stay as text because the reply quotes them, here "60.00", so no decimal parsing is
    /// part of the measured time.
    /// </summary>
    public string? table_amount;
    public string? joker;
    public string? last_card;
    /// <summary>
    /// In the sample this is 1057, the user_id of the entry with seat_position 3.
    /// </summary>
    public string? chaal;
    public string? declare_user_id;
    public int timer;
    /// <summary>
    /// A single object, not a list. It is null when the key is absent or its value is null, so a
    /// reader must check it before using the table's values.
    /// </summary>
    public RummyTableDetail? table_detail;
    /// <summary>
    /// Six entries in the sample, in seat order, matched to game_users by user_id.
    /// </summary>
    public List<RummySeat>? table_users;
    public List<RummyGameUser>? game_users;
    /// <summary>
    /// The longest list of the reply: five rounds through the same six users give 5 x 6 = 30
    /// entries.
    /// </summary>
    public List<RummyGameLog>? game_log;
    /// <summary>
    /// Thirteen codes in the sample, with BLA and BL10 each present twice, so a set would lose
    /// entries that the list keeps.
    /// </summary>
    public List<string>? cards;
    public List<string>? drop_cards;
}

/// <summary>
/// Filled from the nested table_detail object. Its id, 512 in the sample, is the value each seat
/// repeats as table_id.
/// </summary>
public class RummyTableDetail
{
    public string? id;
    public string? boot_value;
    public string? point_value;
    /// <summary>
    /// The only number in this class; its neighbours are quoted even where they read as numbers.
    /// The sample's 6 equals the count of entries in table_users.
    /// </summary>
    public int no_of_players;
    /// <summary>
    /// The @ only lets a C# keyword serve as an identifier. The compiled name is plain private, so
    /// it matches the key "private" without a JsonPropertyName attribute.
    /// </summary>
    public string? @private;
    public string? invite_code;
    public string? commission;
    public string? added_date;
}

/// <summary>
/// One element of table_users. Its id numbers the entry itself (9000 to 9005 in the sample), while
/// user_id is the value shared with game_users and game_log, so match on user_id.
/// </summary>
public class RummySeat
{
    public string? id;
    public string? table_id;
    public string? user_id;
    /// <summary>
    /// Counts from 1 in the sample: the element at list index 0 has seat_position 1 and the last,
    /// at index 5, has 6.
    /// </summary>
    public int seat_position;
    public string? name;
    public string? mobile;
    public string? profile_pic;
    public string? wallet;
    public string? added_date;
    public string? updated_date;
    /// <summary>
    /// Written in camel case among snake case names because the key is spelled that way; tidying it
    /// would break the match.
    /// </summary>
    public string? isDeleted;
}

/// <summary>
/// One element of game_users, covering the same six users as table_users. The name and profile_pic
/// texts occur in both lists, and both copies are read on every call.
/// </summary>
public class RummyGameUser
{
    public string? id;
    public string? game_id;
    public string? user_id;
    public string? name;
    public string? profile_pic;
    public int seat_position;
    /// <summary>
    /// Arrives as the number 0 or 1, not as a JSON boolean, so a bool field would make
    /// System.Text.Json throw. Only the entry in seat 5 has 1 in the sample.
    /// </summary>
    public int packed;
    /// <summary>
    /// A bare number, while score on the next line is quoted text; the two types cannot be made
    /// alike without changing the sample as well.
    /// </summary>
    public int points;
    public string? score;
    public string? win_amount;
    /// <summary>
    /// JSON held inside a JSON string, unlike the cards array on the root object. The deserializer
    /// only removes the escapes, so the first entry yields the text [["BL7", "RP2", "RP6"], ...]
    /// with four groups of three codes. Getting at single codes takes a second parse, which these
    /// benchmarks do not time, and a nested list type here would fail on the string value.
    /// </summary>
    public string? cards;
    public string? added_date;
}

/// <summary>
/// The most numerous object of the reply, so a field added here, along with its key, is mapped
/// thirty times per call.
/// </summary>
public class RummyGameLog
{
    public string? id;
    public string? game_id;
    public string? user_id;
    /// <summary>
    /// Values run from 0 to 3 in the sample. As a plain int it accepts other whole numbers without
    /// a mapping error.
    /// </summary>
    public int action;
    public string? card;
    public int seconds;
    public string? added_date;
}

/// <summary>
/// Both texts are compile-time constants, so preparing the input adds nothing to a measured call.
/// They are raw string literals: quotes and backslashes reach the parser as typed, and the closing
/// quotes in the first column mean no indentation is stripped. A change to a record's field names
/// or types has to be matched here, or the benchmarks would map less or throw.
/// </summary>
internal static class ReplyMappingSamples
{
    /// <summary>A signed-in player's profile reply, every key the records know (and the password they drop).</summary>
    public const string Profile = """
{
  "message": "Success",
  "user_data": [
    {
      "id": "1043",
      "name": "Ravi Kumar",
      "user_type": "0",
      "bank_detail": "",
      "adhar_card": "",
      "upi": "ravi@okbank",
      "password": "$2y$10$Qm8zY2hpZ2hseXNlY3JldGhhc2g",
      "mobile": "9876543210",
      "email": "ravi.k@example.in",
      "source": "android",
      "gender": "m",
      "profile_pic": "avatar_7.png",
      "referral_code": "777-RK1043",
      "referred_by": "1001",
      "wallet": "125.50",
      "unutilized_wallet": "40.00",
      "winning_wallet": "85.50",
      "bonus_wallet": "0.00",
      "spin_remaining": "3",
      "fcm": "",
      "table_id": "0",
      "poker_table_id": "0",
      "head_tail_room_id": "0",
      "rummy_table_id": "512",
      "ander_bahar_room_id": "0",
      "dragon_tiger_room_id": "0",
      "jackpot_room_id": "0",
      "seven_up_room_id": "0",
      "rummy_pool_table_id": "0",
      "rummy_deal_table_id": "0",
      "color_prediction_room_id": "0",
      "color_prediction_1_min_room_id": "0",
      "color_prediction_3_min_room_id": "0",
      "car_roulette_room_id": "0",
      "animal_roulette_room_id": "0",
      "ludo_table_id": "0",
      "red_black_id": "0",
      "baccarat_id": "0",
      "jhandi_munda_id": "0",
      "roulette_id": "0",
      "rummy_tournament_table_id": "0",
      "target_room_id": "0",
      "ander_bahar_plus_room_id": "0",
      "golden_wheel_room_id": "0",
      "golden_wheel_star": "2",
      "game_played": "57",
      "token": "c2Vzc2lvbi10b2tlbi0xMDQz",
      "status": "1",
      "premium": "0",
      "app_version": "16",
      "user_category_id": "2",
      "unique_token": "dW5pcXVlLTEwNDMtZGV2aWNl",
      "added_date": "2024-11-02 18:21:07",
      "updated_date": "2025-01-14 09:03:55",
      "isDeleted": "0",
      "user_category": "Silver"
    }
  ],
  "user_kyc": [
    {
      "id": "88",
      "user_id": "1043",
      "pan_no": "ABCDE1234F",
      "pan_img": "pan_1043.jpg",
      "aadhar_no": "XXXX XXXX 4321",
      "aadhar_img": "aadhar_1043.jpg",
      "status": "1",
      "reason": "",
      "added_date": "2024-11-03 10:00:00",
      "updated_date": "2024-11-04 12:30:00",
      "isDeleted": "0"
    }
  ],
  "user_bank_details": [
    {
      "id": "51",
      "user_id": "1043",
      "bank_name": "State Bank",
      "ifsc_code": "SBIN0001234",
      "acc_holder_name": "Ravi Kumar",
      "acc_no": "00001234567890",
      "passbook_img": "passbook_1043.jpg",
      "crypto_address": "TXyz1234abcd",
      "crypto_wallet_type": "TRC20",
      "crypto_qr": "qr_1043.png",
      "added_date": "2024-11-05 08:00:00",
      "updated_date": "2024-11-05 08:00:00",
      "isDeleted": "0"
    }
  ],
  "avatar": [
    "avatar_1.png",
    "avatar_2.png",
    "avatar_3.png",
    "avatar_4.png",
    "avatar_5.png",
    "avatar_6.png",
    "avatar_7.png",
    "avatar_8.png"
  ],
  "setting": {
    "min_redeem": "100",
    "referral_amount": "25",
    "contact_us": "support@vantora.example",
    "terms": "<p>Terms of play: players must be 18 or older and resident where real-money games are allowed.</p>",
    "privacy_policy": "<p>We keep your mobile number and payout details to run your account.</p>",
    "help_support": "Write to us from the app",
    "app_version": "17",
    "app_url": "https://www.vantora.example/app.apk",
    "share_text": "Play rummy with me on Vantora",
    "dollar": "83.20",
    "referral_link": "https://www.vantora.example/?ref=777-RK1043",
    "referral_id": "RK1043"
  },
  "notification_image": "welcome_banner.png",
  "app_banner": [
    {
      "id": "3",
      "banner": "banner_3.png",
      "createdDate": "2024-10-20 00:00:00",
      "updatedDate": "2024-10-20 00:00:00",
      "isDeleted": "0"
    },
    {
      "id": "4",
      "banner": "banner_4.png",
      "createdDate": "2024-10-20 00:00:00",
      "updatedDate": "2024-10-20 00:00:00",
      "isDeleted": "0"
    },
    {
      "id": "5",
      "banner": "banner_5.png",
      "createdDate": "2024-10-20 00:00:00",
      "updatedDate": "2024-10-20 00:00:00",
      "isDeleted": "0"
    },
    {
      "id": "6",
      "banner": "banner_6.png",
      "createdDate": "2024-10-20 00:00:00",
      "updatedDate": "2024-10-20 00:00:00",
      "isDeleted": "0"
    }
  ],
  "code": 200
}
""";

    /// <summary>
    /// Every field of the five rummy classes has a key here, so none is left at its default for
    /// want of one. The ids agree across the parts: game 90871, table 512, and users 1043 to 1078
    /// in steps of 7, cycling in the same order through the log. The backslashes in the game users'
    /// cards belong to the JSON and must stay, since a bare quote would end that string early.
    /// </summary>
    public const string RummyStatus = """
{
  "message": "Success",
  "code": 200,
  "active_game_id": "90871",
  "game_status": 1,
  "table_amount": "60.00",
  "joker": "RS9",
  "last_card": "BP4",
  "chaal": "1057",
  "declare_user_id": "0",
  "timer": 27,
  "table_detail": {
    "id": "512",
    "boot_value": "10",
    "point_value": "0.10",
    "no_of_players": 6,
    "private": "0",
    "invite_code": "",
    "commission": "10",
    "added_date": "2025-01-01 00:00:00"
  },
  "table_users": [
    {
      "id": "9000",
      "table_id": "512",
      "user_id": "1043",
      "seat_position": 1,
      "name": "Ravi Kumar",
      "mobile": "9876543210",
      "profile_pic": "avatar_1.png",
      "wallet": "100.00",
      "added_date": "2025-01-14 09:00:00",
      "updated_date": "2025-01-14 09:10:00",
      "isDeleted": "0"
    },
    {
      "id": "9001",
      "table_id": "512",
      "user_id": "1050",
      "seat_position": 2,
      "name": "Priya S",
      "mobile": "9876543211",
      "profile_pic": "avatar_2.png",
      "wallet": "137.25",
      "added_date": "2025-01-14 09:01:00",
      "updated_date": "2025-01-14 09:10:00",
      "isDeleted": "0"
    },
    {
      "id": "9002",
      "table_id": "512",
      "user_id": "1057",
      "seat_position": 3,
      "name": "Arjun",
      "mobile": "9876543212",
      "profile_pic": "avatar_3.png",
      "wallet": "174.50",
      "added_date": "2025-01-14 09:02:00",
      "updated_date": "2025-01-14 09:10:00",
      "isDeleted": "0"
    },
    {
      "id": "9003",
      "table_id": "512",
      "user_id": "1064",
      "seat_position": 4,
      "name": "Meena Devi",
      "mobile": "9876543213",
      "profile_pic": "avatar_4.png",
      "wallet": "211.75",
      "added_date": "2025-01-14 09:03:00",
      "updated_date": "2025-01-14 09:10:00",
      "isDeleted": "0"
    },
    {
      "id": "9004",
      "table_id": "512",
      "user_id": "1071",
      "seat_position": 5,
      "name": "Karthik R",
      "mobile": "9876543214",
      "profile_pic": "avatar_5.png",
      "wallet": "249.00",
      "added_date": "2025-01-14 09:04:00",
      "updated_date": "2025-01-14 09:10:00",
      "isDeleted": "0"
    },
    {
      "id": "9005",
      "table_id": "512",
      "user_id": "1078",
      "seat_position": 6,
      "name": "Sana",
      "mobile": "9876543215",
      "profile_pic": "avatar_6.png",
      "wallet": "286.25",
      "added_date": "2025-01-14 09:05:00",
      "updated_date": "2025-01-14 09:10:00",
      "isDeleted": "0"
    }
  ],
  "game_users": [
    {
      "id": "7000",
      "game_id": "90871",
      "user_id": "1043",
      "name": "Ravi Kumar",
      "profile_pic": "avatar_1.png",
      "seat_position": 1,
      "packed": 0,
      "points": 41,
      "score": "0",
      "win_amount": "0.00",
      "cards": "[[\"BL7\", \"RP2\", \"RP6\"], [\"RP9\", \"BLA\", \"RP7\"], [\"BP2\", \"BL2\", \"BPA\"], [\"RP4\", \"RP10\", \"BPA\"]]",
      "added_date": "2025-01-14 09:10:00"
    },
    {
      "id": "7001",
      "game_id": "90871",
      "user_id": "1050",
      "name": "Priya S",
      "profile_pic": "avatar_2.png",
      "seat_position": 2,
      "packed": 0,
      "points": 28,
      "score": "0",
      "win_amount": "0.00",
      "cards": "[[\"RP9\", \"BL5\", \"BP3\"], [\"RP10\", \"RS9\", \"BL2\"], [\"BL6\", \"RP9\", \"RP10\"], [\"RP10\", \"BL8\", \"BPK\"]]",
      "added_date": "2025-01-14 09:10:00"
    },
    {
      "id": "7002",
      "game_id": "90871",
      "user_id": "1057",
      "name": "Arjun",
      "profile_pic": "avatar_3.png",
      "seat_position": 3,
      "packed": 0,
      "points": 40,
      "score": "0",
      "win_amount": "0.00",
      "cards": "[[\"BP10\", \"BP6\", \"RS4\"], [\"BLQ\", \"BL2\", \"RS9\"], [\"BP6\", \"BP5\", \"RP2\"], [\"BP3\", \"RS3\", \"BP7\"]]",
      "added_date": "2025-01-14 09:10:00"
    },
    {
      "id": "7003",
      "game_id": "90871",
      "user_id": "1064",
      "name": "Meena Devi",
      "profile_pic": "avatar_4.png",
      "seat_position": 4,
      "packed": 0,
      "points": 5,
      "score": "0",
      "win_amount": "0.00",
      "cards": "[[\"RPK\", \"RS6\", \"RS10\"], [\"BP10\", \"BP2\", \"RP5\"], [\"BPQ\", \"RPA\", \"RSJ\"], [\"BP5\", \"BPJ\", \"RSA\"]]",
      "added_date": "2025-01-14 09:10:00"
    },
    {
      "id": "7004",
      "game_id": "90871",
      "user_id": "1071",
      "name": "Karthik R",
      "profile_pic": "avatar_5.png",
      "seat_position": 5,
      "packed": 1,
      "points": 59,
      "score": "0",
      "win_amount": "0.00",
      "cards": "[[\"RS3\", \"RP8\", \"RP4\"], [\"RS3\", \"BL7\", \"BP8\"], [\"RP3\", \"BP7\", \"RS3\"], [\"BP9\", \"RSQ\", \"BP6\"]]",
      "added_date": "2025-01-14 09:10:00"
    },
    {
      "id": "7005",
      "game_id": "90871",
      "user_id": "1078",
      "name": "Sana",
      "profile_pic": "avatar_6.png",
      "seat_position": 6,
      "packed": 0,
      "points": 48,
      "score": "0",
      "win_amount": "0.00",
      "cards": "[[\"BL3\", \"RP3\", \"BL4\"], [\"BLA\", \"BP10\", \"BL5\"], [\"RSA\", \"BL7\", \"RS10\"], [\"RS3\", \"RP8\", \"BP7\"]]",
      "added_date": "2025-01-14 09:10:00"
    }
  ],
  "game_log": [
    {
      "id": "500000",
      "game_id": "90871",
      "user_id": "1043",
      "action": 3,
      "card": "BP2",
      "seconds": 16,
      "added_date": "2025-01-14 09:10:00"
    },
    {
      "id": "500001",
      "game_id": "90871",
      "user_id": "1050",
      "action": 3,
      "card": "RP4",
      "seconds": 3,
      "added_date": "2025-01-14 09:10:02"
    },
    {
      "id": "500002",
      "game_id": "90871",
      "user_id": "1057",
      "action": 1,
      "card": "BP3",
      "seconds": 4,
      "added_date": "2025-01-14 09:10:04"
    },
    {
      "id": "500003",
      "game_id": "90871",
      "user_id": "1064",
      "action": 2,
      "card": "RP2",
      "seconds": 1,
      "added_date": "2025-01-14 09:10:06"
    },
    {
      "id": "500004",
      "game_id": "90871",
      "user_id": "1071",
      "action": 1,
      "card": "RP6",
      "seconds": 20,
      "added_date": "2025-01-14 09:10:08"
    },
    {
      "id": "500005",
      "game_id": "90871",
      "user_id": "1078",
      "action": 0,
      "card": "RP4",
      "seconds": 20,
      "added_date": "2025-01-14 09:10:10"
    },
    {
      "id": "500006",
      "game_id": "90871",
      "user_id": "1043",
      "action": 3,
      "card": "BLJ",
      "seconds": 9,
      "added_date": "2025-01-14 09:11:12"
    },
    {
      "id": "500007",
      "game_id": "90871",
      "user_id": "1050",
      "action": 2,
      "card": "RS8",
      "seconds": 4,
      "added_date": "2025-01-14 09:11:14"
    },
    {
      "id": "500008",
      "game_id": "90871",
      "user_id": "1057",
      "action": 0,
      "card": "BP8",
      "seconds": 16,
      "added_date": "2025-01-14 09:11:16"
    },
    {
      "id": "500009",
      "game_id": "90871",
      "user_id": "1064",
      "action": 3,
      "card": "RS2",
      "seconds": 5,
      "added_date": "2025-01-14 09:11:18"
    },
    {
      "id": "500010",
      "game_id": "90871",
      "user_id": "1071",
      "action": 0,
      "card": "RSQ",
      "seconds": 9,
      "added_date": "2025-01-14 09:11:20"
    },
    {
      "id": "500011",
      "game_id": "90871",
      "user_id": "1078",
      "action": 3,
      "card": "BL9",
      "seconds": 1,
      "added_date": "2025-01-14 09:11:22"
    },
    {
      "id": "500012",
      "game_id": "90871",
      "user_id": "1043",
      "action": 1,
      "card": "RS3",
      "seconds": 23,
      "added_date": "2025-01-14 09:12:24"
    },
    {
      "id": "500013",
      "game_id": "90871",
      "user_id": "1050",
      "action": 0,
      "card": "RSJ",
      "seconds": 28,
      "added_date": "2025-01-14 09:12:26"
    },
    {
      "id": "500014",
      "game_id": "90871",
      "user_id": "1057",
      "action": 0,
      "card": "RS9",
      "seconds": 12,
      "added_date": "2025-01-14 09:12:28"
    },
    {
      "id": "500015",
      "game_id": "90871",
      "user_id": "1064",
      "action": 1,
      "card": "RSK",
      "seconds": 8,
      "added_date": "2025-01-14 09:12:30"
    },
    {
      "id": "500016",
      "game_id": "90871",
      "user_id": "1071",
      "action": 2,
      "card": "BL10",
      "seconds": 26,
      "added_date": "2025-01-14 09:12:32"
    },
    {
      "id": "500017",
      "game_id": "90871",
      "user_id": "1078",
      "action": 1,
      "card": "BL7",
      "seconds": 24,
      "added_date": "2025-01-14 09:12:34"
    },
    {
      "id": "500018",
      "game_id": "90871",
      "user_id": "1043",
      "action": 1,
      "card": "BL9",
      "seconds": 16,
      "added_date": "2025-01-14 09:13:36"
    },
    {
      "id": "500019",
      "game_id": "90871",
      "user_id": "1050",
      "action": 2,
      "card": "RPA",
      "seconds": 26,
      "added_date": "2025-01-14 09:13:38"
    },
    {
      "id": "500020",
      "game_id": "90871",
      "user_id": "1057",
      "action": 2,
      "card": "BP5",
      "seconds": 7,
      "added_date": "2025-01-14 09:13:40"
    },
    {
      "id": "500021",
      "game_id": "90871",
      "user_id": "1064",
      "action": 2,
      "card": "BPK",
      "seconds": 30,
      "added_date": "2025-01-14 09:13:42"
    },
    {
      "id": "500022",
      "game_id": "90871",
      "user_id": "1071",
      "action": 2,
      "card": "RS2",
      "seconds": 8,
      "added_date": "2025-01-14 09:13:44"
    },
    {
      "id": "500023",
      "game_id": "90871",
      "user_id": "1078",
      "action": 0,
      "card": "BL8",
      "seconds": 7,
      "added_date": "2025-01-14 09:13:46"
    },
    {
      "id": "500024",
      "game_id": "90871",
      "user_id": "1043",
      "action": 2,
      "card": "BL8",
      "seconds": 20,
      "added_date": "2025-01-14 09:14:48"
    },
    {
      "id": "500025",
      "game_id": "90871",
      "user_id": "1050",
      "action": 0,
      "card": "BPJ",
      "seconds": 12,
      "added_date": "2025-01-14 09:14:50"
    },
    {
      "id": "500026",
      "game_id": "90871",
      "user_id": "1057",
      "action": 0,
      "card": "RP7",
      "seconds": 26,
      "added_date": "2025-01-14 09:14:52"
    },
    {
      "id": "500027",
      "game_id": "90871",
      "user_id": "1064",
      "action": 1,
      "card": "BP3",
      "seconds": 14,
      "added_date": "2025-01-14 09:14:54"
    },
    {
      "id": "500028",
      "game_id": "90871",
      "user_id": "1071",
      "action": 2,
      "card": "RPK",
      "seconds": 24,
      "added_date": "2025-01-14 09:14:56"
    },
    {
      "id": "500029",
      "game_id": "90871",
      "user_id": "1078",
      "action": 3,
      "card": "BP7",
      "seconds": 24,
      "added_date": "2025-01-14 09:14:58"
    }
  ],
  "cards": [
    "RPQ",
    "BL3",
    "BLA",
    "BL10",
    "BPK",
    "BL10",
    "BPJ",
    "RS3",
    "BLA",
    "RPK",
    "RP9",
    "BL7",
    "BL4"
  ],
  "drop_cards": [
    "RP5",
    "BL5",
    "BLK",
    "RS5",
    "BP3",
    "RPQ",
    "RS8",
    "BP9",
    "BL9"
  ]
}
""";
}
