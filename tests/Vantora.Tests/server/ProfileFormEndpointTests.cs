/*
 * Posts the profile, password and bank forms to the local server and then reads the stored result
 * back through other routes, since a code of 200 alone does not show what was saved. Each test
 * signs in first, because every form carries the user id and the token of the latest session. The
 * server is reset before each test.
 */
using System.Text.Json;
using Vantora.Engine.Drawing;
using Vantora.Tests.Support;

namespace Vantora.Tests.Server;

/// <summary>The profile form routes over HTTP: the session guard, the picture rules and what a save leaves stored.</summary>
[Collection("LocalServer")]
public sealed class ProfileFormEndpointTests(LocalServer server) : IAsyncLifetime
{
    private readonly ServerClient client = new(server);

    public Task InitializeAsync() => server.Reset();

    public Task DisposeAsync() => Task.CompletedTask;

    private static int Code(JsonElement reply) => reply.GetProperty("code").GetInt32();

    /// <summary>
    /// Makes a valid one-colour PNG of the wanted size, in the Base64 text that the form fields
    /// carry.
    /// </summary>
    private static string Png(int width, int height) => Convert.ToBase64String(PngWriter.Encode(ImageData.Solid(width, height, Color.Red)));

    [Fact]
    public async Task Every_form_needs_the_latest_session()
    {
        var (id, _) = await server.SignIn("1001");
        // The other fields are left out here, so the session check must answer before any
        // complaint about missing ones.
        foreach (var path in new[] { "/api/user/update_profile", "/api/user/change_password", "/api/user/update_bank_details", "/api/user/update_kyc" })
        {
            var reply = (await client.Multipart(path, ("user_id", id), ("token", "stale"))).Json;
            Assert.Equal((406, "Invalid user id or token"), (Code(reply), reply.GetProperty("message").GetString()));
        }
    }

    [Fact]
    public async Task A_new_picture_becomes_a_new_file_the_next_refresh_names_and_an_empty_one_keeps_the_stored_picture()
    {
        var (id, token) = await server.SignIn("1001");
        var picture = Png(5, 4);
        var saved = (await client.Multipart("/api/user/update_profile", ("user_id", id), ("token", token), ("email", "asha@example.com"),
            ("name", "Asha"), ("profile_pic", picture))).Json;
        Assert.Equal(200, Code(saved));
        var file = (await client.Profile(id, token)).Json.GetProperty("user_data")[0].GetProperty("profile_pic").GetString()!;
        // The name must differ from the starting one: the upload is a new file, not an overwrite.
        // The download then has to give back the uploaded bytes unchanged.
        Assert.NotEqual("profile_1001.png", file);
        var download = await client.Picture("/data/post/" + file);
        Assert.Equal(Convert.FromBase64String(picture), download.Body);

        // Too large a picture is refused and changes nothing; an empty one keeps the file.
        var huge = (await client.Multipart("/api/user/update_profile", ("user_id", id), ("token", token), ("email", "asha@example.com"),
            ("name", "Asha"), ("profile_pic", Png(4097, 1)))).Json;
        // The picture is 4097 by 1, so one long side is enough for the refusal however few pixels
        // there are. The bank form below succeeds with the same token, so this 406 is not about
        // the session.
        Assert.Equal(406, Code(huge));
        Assert.Equal(200, Code((await client.Multipart("/api/user/update_bank_details", ("ifsc_code", "X1"), ("acc_holder_name", "Asha"),
            ("bank_name", "Demo"), ("acc_no", "123456789"), ("user_id", id), ("token", token), ("passbook_img", ""))).Json));
        var profile = (await client.Profile(id, token)).Json;
        Assert.Equal(file, profile.GetProperty("user_data")[0].GetProperty("profile_pic").GetString());
        var bank = profile.GetProperty("user_bank_details")[0];
        // The empty passbook_img kept the starting file while acc_no was stored, and crypto_qr,
        // which the form did not send, is unchanged.
        Assert.Equal(("passbook_1001.png", "123456789", "crypto_qr_1001.png"),
            (bank.GetProperty("passbook_img").GetString(), bank.GetProperty("acc_no").GetString(), bank.GetProperty("crypto_qr").GetString()));
    }

    [Fact]
    public async Task A_password_change_needs_the_old_password_and_keeps_the_session()
    {
        var player = DemoAccount.Player;
        var (id, token) = await server.SignIn(player.Id);
        var wrong = (await client.Multipart("/api/user/change_password", ("old_password", "nope"), ("new_password", "n3w"), ("user_id", id), ("token", token))).Json;
        Assert.Equal(406, Code(wrong));
        // The stored password still works here, so the failed attempt before it changed nothing.
        var changed = (await client.Multipart("/api/user/change_password", ("old_password", server.DemoPassword), ("new_password", "n3w-pass"),
            ("user_id", id), ("token", token))).Json;
        Assert.Equal(200, Code(changed));
        // The old token is tried before the login below, so only the password change could have
        // ended it.
        Assert.Equal(200, Code((await client.Profile(id, token)).Json));
        Assert.Equal(200, Code((await client.Login(player.Mobile, "n3w-pass")).Json));
    }
}
