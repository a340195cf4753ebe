/*
 * Checks that server replies map onto the record classes without losing a member and without
 * keeping a secret. AssertCarried walks a sample reply beside the record made from it, recursing
 * through objects and arrays, while the profile and settings tests also search the serialised
 * record for the sample's secret values. Smaller bodies cover missing, empty and oddly typed
 * members, and a reflection test applies the secret rule to the record types themselves.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Vantora.Engine.Diagnostics;
using Vantora.Foundation;
using Vantora.Records;

namespace Vantora.Tests.Records;

public sealed class RecordTests
{
    // The session token travels in every request's form, so sign-in must keep it; it is masked in logs instead.
    static readonly string[] SessionFields = ["token", "unique_token"];

    /// <summary>Each member of the JSON object either lands in the record's field of that name, or is a secret the record lacks.</summary>
    static void AssertCarried(JsonElement json, object record)
    {
        Assert.Equal(JsonValueKind.Object, json.ValueKind);
        foreach (var member in json.EnumerateObject())
        {
            // Finds public fields by exact, case-sensitive name, so a record field has to be
            // spelled like its JSON key.
            var field = record.GetType().GetField(member.Name);
            // For a secret the right outcome is a missing field, so there is no value to compare.
            // The two session fields are exempt and are checked like ordinary members.
            if (Redaction.IsSecretName(member.Name) && !SessionFields.Contains(member.Name))
            {
                Assert.Null(field);
                continue;
            }
            Assert.True(field is not null, $"{record.GetType().Name} has no field for \"{member.Name}\"");
            var value = field.GetValue(record);
            switch (member.Value.ValueKind)
            {
                // A string field keeps a number as it was written: 85.5 in the JSON must be "85.5"
                // in the record.
                case JsonValueKind.String or JsonValueKind.Number when field.FieldType == typeof(string):
                    Assert.Equal(member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString() : member.Value.GetRawText(), value);
                    break;
                case JsonValueKind.String or JsonValueKind.Number when field.FieldType == typeof(int):
                    // Accepts both 200 and "200", since either form yields the same digits here.
                    Assert.Equal(int.Parse(member.Value.ToString(), CultureInfo.InvariantCulture), value);
                    break;
                case JsonValueKind.Object:
                    AssertCarried(member.Value, value!);
                    break;
                case JsonValueKind.Array:
                    var items = ((System.Collections.IList)value!).Cast<object>().ToList();
                    // Has to come before the loop, because Zip stops at the shorter side and would
                    // pass over a lost element.
                    Assert.Equal(member.Value.GetArrayLength(), items.Count);
                    foreach (var (element, item) in member.Value.EnumerateArray().Zip(items))
                    {
                        if (element.ValueKind == JsonValueKind.Object) AssertCarried(element, item);
                        else Assert.Equal(element.GetString(), item);
                    }
                    break;
                default:
                    // Booleans, nulls and field types without a case above end here, so a sample
                    // that gains such a member fails until a case is added.
                    Assert.Fail($"\"{member.Name}\" is {member.Value.ValueKind} in the sample, {field.FieldType.Name} in the record");
                    break;
            }
        }
    }

    /// <summary>
    /// The walk proves that nothing expected is lost; the search of the serialised text proves that
    /// no secret value slipped in under another name.
    /// </summary>
    [Fact]
    public void A_full_profile_reply_carries_every_key_but_the_password()
    {
        var reply = LenientJson.Deserialize<newLogInOutputs>(ReplySamples.Profile);

        AssertCarried(JsonDocument.Parse(ReplySamples.Profile).RootElement, reply);
        Assert.Equal(200, reply.code);
        Assert.Equal("125.5", reply.user_data![0].wallet);
        Assert.Equal("83.20", reply.setting!.dollar);
        Assert.DoesNotContain(ReplySamples.Secrets, s => LenientJson.Serialize(reply).Contains(s, StringComparison.Ordinal));
    }

    [Fact]
    public void A_settings_reply_carries_every_key_but_the_secrets()
    {
        var reply = LenientJson.Deserialize<UserSettingOutPuts>(ReplySamples.UserSetting);

        AssertCarried(JsonDocument.Parse(ReplySamples.UserSetting).RootElement, reply);
        Assert.Equal(200, reply.code);
        Assert.Equal("₹", reply.setting!.symbol);
        Assert.DoesNotContain(ReplySamples.Secrets, s => LenientJson.Serialize(reply).Contains(s, StringComparison.Ordinal));
    }

    /// <summary>
    /// The value -1 stands for a null list, which keeps it apart from an empty one. An empty string
    /// in place of the array must map to null instead of failing the whole reply.
    /// </summary>
    [Theory]
    [InlineData("""{"code":200,"user_data":[]}""", 0)]
    [InlineData("""{"code":200,"user_data":[{}]}""", 1)]
    [InlineData("""{"code":200,"user_data":""}""", -1)]
    [InlineData("""{"code":200}""", -1)]
    public void A_profile_reply_without_a_player_still_maps(string body, int players)
    {
        var reply = LenientJson.Deserialize<newLogInOutputs>(body);

        Assert.Equal(200, reply.code);
        Assert.Equal(players, reply.user_data?.Count ?? -1);
    }

    /// <summary>
    /// Balances stay text, so "125.50" keeps its last zero and the number 85.5 becomes "85.5". The
    /// code is read from a string or a number, unknown members are ignored, and absent ones leave
    /// null balances or a code of 0.
    /// </summary>
    [Theory]
    [InlineData("""{"message":"Success","wallet":"125.50","winning_wallet":85.5,"bonus_wallet":0,"code":"200","extra":1}""", "125.50", "85.5", "0", 200)]
    [InlineData("""{"message":"Insufficient Balance","code":406}""", null, null, null, 406)]
    [InlineData("""{"message":"no code","wallet":"1.00"}""", "1.00", null, null, 0)]
    public void A_wallet_reply_keeps_balances_as_the_server_wrote_them(string body, string? main, string? winning, string? bonus, int code)
    {
        var wallet = LenientJson.Deserialize<Wallet>(body);
        Assert.Equal((main, winning, bonus, code), (wallet.wallet, wallet.winning_wallet, wallet.bonus_wallet, wallet.code));
    }

    [Fact]
    public void No_record_declares_a_field_for_a_secret()
    {
        // Wallet serves only to locate the assembly and namespace, so a record class added there
        // is covered without a change here.
        var records = typeof(Wallet).Assembly.GetTypes().Where(t => t.Namespace == typeof(Wallet).Namespace && t.IsClass);
        var secretFields = records
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => $"{t.Name}.{f.Name}"))
            .Where(name => Redaction.IsSecretName(name[(name.IndexOf('.') + 1)..]))
            .ToList();

        // The expected list is exact: a new secret-named field fails the test, and so does losing
        // either session field.
        Assert.Equal(["UserDatum.token", "UserDatum.unique_token"], secretFields);
    }
}
