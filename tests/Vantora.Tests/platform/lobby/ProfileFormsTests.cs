/*
 * Fills in the forms of the lobby's profile panel (profile, password, bank, crypto, KYC and
 * avatar) and checks the toasts, the requests the server recorded, the stored values and the
 * pictures. OpenProfileAs brings a test to the open panel; Open, Fill and Pick then work the
 * controls, while Last and Hits read what reached the server. Pictures waiting to be sent sit in
 * the shared SpriteManager as Base64 text, beside the sprites on show, and a slot can be empty
 * while its picture is visible. To see what the server really kept, tests load the lobby scene
 * again and read its fresh reply.
 */
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Vantora.Tests.Server;
using Vantora.Tests.Support;

namespace Vantora.Tests.Platform.Lobby;

/// <summary>The profile panel's forms against the local server, driven through the pointer and keyboard.</summary>
[Collection("Runtime")]
public sealed class ProfileFormsTests : LobbyTestBase
{
    /// <summary>
    /// Asha's account has stored bank, crypto and KYC data with pictures, which the pre-fill wait
    /// in OpenProfileAs relies on. Ravi's has none, so his forms must come up empty.
    /// </summary>
    const string Asha = "1001", Ravi = "1002";
    /// <summary>
    /// The bank and crypto forms share the BankDetails path, so Last(BankDetails) returns whichever
    /// of the two was sent last.
    /// </summary>
    const string UpdateProfile = "/api/user/update_profile", ChangePassword = "/api/user/change_password",
        BankDetails = "/api/user/update_bank_details", Kyc = "/api/user/update_kyc";

    static SpriteManager Sprites => SpriteManager.Instance!;
    /// <summary>
    /// Includes inactive objects, so that a field can be read while its panel is closed.
    /// </summary>
    TextField Field(string name) => Host.Find(name, includeInactive: true).GetComponent<TextField>()!;
    /// <summary>
    /// Looks only at the direct children of "Popups", open or closed, and throws if the name is
    /// missing or occurs twice.
    /// </summary>
    SceneObject Popup(string name) => Host.Find("Popups").Children.Single(c => c.Name == name);

    /// <summary>
    /// Replaces a field's text by key presses, as a player would. An empty text just clears the
    /// field.
    /// </summary>
    void Fill(string name, string text)
    {
        Host.Click(Field(name).Object);
        // Moves the caret behind the last character; from anywhere else Backspace would leave the
        // end of the old text standing.
        Host.PressKey(Key.End);
        // The length is read once, before the first key press, so the shrinking text cannot end
        // the loop early: "Asha" gets exactly four Backspaces.
        for (var n = Field(name).Text.Length; n > 0; n--) Host.PressKey(Key.Backspace);
        Host.Type(text);
    }

    /// <summary>Opens the lobby as the account, waits for the pre-fill's pictures, and opens the profile panel.</summary>
    void OpenProfileAs(string account, bool prefilled = true)
    {
        OpenLobbyAs(account);
        CloseWelcome();
        // The KYC pictures are awaited through their Base64 slots, but the passbook and QR
        // pictures through their sprite names, because the pre-fill shows those two without
        // filling a slot. Tests that do not depend on these pictures pass false and skip the wait.
        if (prefilled)
            Host.RunUntil(() => Sprites.base64forimgaadhar.Length > 0 && Sprites.base64forimgpan.Length > 0
                && Lobby.passbook_img!.Sprite?.Name != Profile.PassbookPlaceholderName && Lobby.crypto_img!.Sprite?.Name != Profile.PassbookPlaceholderName,
                10f, "the bank, crypto and KYC pre-fill");
        Host.Click(Host.Find("ProfileButton"));
        Host.RunFor(0.5f);
        Assert.True(Popup("Profile").ActiveSelf);
    }

    /// <summary>
    /// Runs on for half a second after the click, so that the popup is open before the caller
    /// touches anything in it.
    /// </summary>
    void Open(string button)
    {
        Host.Click(Host.Find(button));
        Host.RunFor(0.5f);
    }

    /// <summary>
    /// Gives null when the path has had no request, in which case the caller's next member access
    /// fails the test.
    /// </summary>
    RecordedRequest Last(string path) => Sync(() => Server.LastRequest(path))!;
    int Hits(string path) => Sync(() => Server.Hits(path));

    /// <summary>
    /// Writes a real PNG for the picker to return. It is a single colour, so one pixel is enough to
    /// recognise it later.
    /// </summary>
    string PictureFile(string name, Color color, int width = 6, int height = 5)
    {
        var path = Path.Combine(PrefsFolder, name);
        File.WriteAllBytes(path, PngWriter.Encode(ImageData.Solid(width, height, color)));
        return path;
    }

    /// <summary>
    /// The picker must be replaced before the click, since the button asks it for a file. The few
    /// steps let the result be taken up; tests that need the encoded picture also wait for its
    /// Base64 slot.
    /// </summary>
    void Pick(string button, string file)
    {
        ImageUtil.Picker = new FixedPicker(file);
        Host.Click(Host.Find(button));
        Host.Steps(3);
    }

    /// <summary>
    /// Answers at once with the given file and reports success, whatever title and type are asked
    /// for.
    /// </summary>
    sealed class FixedPicker(string path) : IGalleryPicker
    {
        public Task<GalleryResult> PickImageAsync(string title, string type) => Task.FromResult(new GalleryResult(true, path));
    }

    /// <summary>Waits until the header shows the picture downloaded from the server under that file name.</summary>
    void AwaitHeaderPicture(string file) =>
        Host.RunUntil(() => Lobby.profilepic!.Sprite?.Name == Configuration.ProfileImage + file, 10f, "the header picture " + file);

    /// <summary>
    /// Compares the pixels themselves, because a picture that went to the server and back is a new
    /// sprite with another name. A missing sprite on either side counts as different.
    /// </summary>
    static bool SamePixels(Sprite? a, Sprite? b) =>
        a is not null && b is not null && a.Texture.Image.Pixels.AsSpan().SequenceEqual(b.Texture.Image.Pixels);

    /// <summary>
    /// Goes through the forms in one session and pins the names and order of the fields in each
    /// request. Between them it follows the e-mail address, which is masked on screen but must go
    /// out in full.
    /// </summary>
    [Fact]
    public void Each_form_sends_its_fields_in_order_and_an_untouched_email_sends_the_stored_address()
    {
        OpenProfileAs(Asha);
        // Masked in the field, the real address on the wire.
        Assert.Equal("asha.*****@example.com", Field("EmailAddressInputField").Text);
        ClickAndAwaitToast(Host.Find("Save"), "Profile Updated Successfully");
        var profile = Last(UpdateProfile);
        Assert.Equal(["user_id", "token", "email", "name", "profile_pic"], profile.Fields);
        // No picture was chosen, so profile_pic is sent empty, although the player already has
        // one.
        Assert.Equal(("asha.verma@example.com", "Asha Verma", ""), (profile.Values["email"], profile.Values["name"], profile.Values["profile_pic"]));
        Host.RunFor(0.5f);
        Assert.False(Popup("Profile").ActiveSelf);

        // A new address is sent as typed, kept, and masked again; the next untouched save sends the new one.
        Host.Click(Host.Find("ProfileButton"));
        Host.RunFor(0.5f);
        Fill("EmailAddressInputField", "asha@example.org");
        ClickAndAwaitToast(Host.Find("Save"), "Profile Updated Successfully");
        // The accepted address replaces the stored one, and the field goes back to a mask of it:
        // "asha" keeps two of its four letters.
        Assert.Equal("asha@example.org", Preferences.GetString("email"));
        Assert.Equal("as**@example.org", Field("EmailAddressInputField").Text);
        Host.RunFor(0.5f);
        Host.Click(Host.Find("ProfileButton"));
        Host.RunFor(0.5f);
        ClickAndAwaitToast(Host.Find("Save"), "Profile Updated Successfully");
        Assert.Equal("asha@example.org", Last(UpdateProfile).Values["email"]);

        Host.RunFor(0.5f);
        Host.Click(Host.Find("ProfileButton"));
        Host.RunFor(0.5f);
        Fill("oldpassword", "wrong-password");
        Fill("newpassword", "n3w-secret");
        ClickAndAwaitToast(Host.Find("Change"), "The old password is wrong");
        // The wrong password is refused by the server, not on the device, so there is a request to
        // inspect.
        Assert.Equal(["old_password", "new_password", "user_id", "token"], Last(ChangePassword).Fields);

        // The refused change left the profile panel open, so its bank button can be pressed
        // without opening the panel again.
        Open("BankCryptoButton");
        ClickAndAwaitToast(Host.Find("SubmitBank"), "Bank details updated successfully");
        Host.RunFor(0.5f);
        Assert.Equal(["ifsc_code", "acc_holder_name", "bank_name", "acc_no", "user_id", "token", "passbook_img"], Last(BankDetails).Fields);

        // The bank save closed only its own popup; the profile panel beneath is still there to
        // open it from.
        Open("BankCryptoButton");
        Open("CryptoTab");
        // The QR picture must be picked even though one is on show, because the pre-filled one is
        // not in the upload slot and the form refuses to go without it.
        Pick("QrUpload", PictureFile("qr.png", Color.Black));
        ClickAndAwaitToast(Host.Find("SubmitCrypto"), "Crypto details updated successfully");
        Host.RunFor(0.5f);
        Assert.Equal(["crypto_address", "crypto_wallet_type", "user_id", "token", "crypto_qr"], Last(BankDetails).Fields);

        Open("KycButton");
        ClickAndAwaitToast(Host.Find("SubmitKyc"), "KYC submitted successfully");
        Assert.Equal(["aadhar_no", "aadhar_img", "pan_img", "pan_no", "user_id", "token"], Last(Kyc).Fields);
    }

    /// <summary>
    /// The stored name may change only after the server accepts it. Two different refusals are
    /// followed by a success to show both sides.
    /// </summary>
    [Fact]
    public void A_typed_name_is_sent_and_kept_only_once_the_server_takes_it()
    {
        OpenProfileAs(Asha, prefilled: false);
        // The server refuses a name that would make the player a guest; the store keeps the real one.
        Fill("entername", "Guest Star");
        ClickAndAwaitToast(Host.Find("Save"), "A name may not contain \"Guest\"");
        // The refused name did reach the server, which shows that the device does not make this
        // check itself.
        Assert.Equal("Guest Star", Last(UpdateProfile).Values["name"]);
        Assert.Equal("Asha Verma", Preferences.GetString("name"));
        Assert.True(Popup("Profile").ActiveSelf);

        // Any other refusal with a message says why and keeps the panel open.
        Sync(() => Server.SetFault(UpdateProfile, "reply", count: 1, set: new Dictionary<string, JsonNode?> { ["code"] = 500, ["message"] = "Try again later" }));
        Fill("entername", "Asha V.");
        ClickAndAwaitToast(Host.Find("Save"), "Try again later");
        Assert.Equal("Asha Verma", Preferences.GetString("name"));
        Assert.True(Popup("Profile").ActiveSelf);

        // The refusal was set for a single reply, so the same text, saved again without retyping,
        // now goes through.
        ClickAndAwaitToast(Host.Find("Save"), "Profile Updated Successfully");
        Assert.Equal("Asha V.", Preferences.GetString("name"));
        // The header changes with the save itself; no reload comes in between.
        Assert.Equal("Asha V.", Host.Find("PlayerName").GetComponent<TextLabel>()!.Text);
    }

    /// <summary>
    /// Runs a table of bad input against the forms and counts requests, so a refusal made only
    /// after sending would be noticed.
    /// </summary>
    [Fact]
    public void The_device_checks_refuse_before_anything_is_sent()
    {
        OpenProfileAs(Asha);
        // The order of the rows matters, because each changes only the fields it names and keeps
        // what earlier rows typed. They also show the order of the checks: an 11-digit Aadhaar
        // number with an empty PAN reports the missing PAN first, and the wrong length only once
        // the PAN is filled. The limits are tried on both sides: 8 digits of account number are
        // refused and 9 pass, while 11 and 13 digits of Aadhaar are refused and 12 pass. A row
        // whose Sent is null must send nothing.
        var cases = new (string Button, (string Field, string Text)[] Fields, string Toast, string? Sent)[]
        {
            ("Save", [("entername", "   ")], "Please Enter Name", null),
            ("Save", [("entername", "Asha"), ("EmailAddressInputField", "")], "Please Enter Email Id", null),
            ("Save", [("EmailAddressInputField", "asha @example.com")], "Please Enter Valid Email Address", null),
            ("Save", [("EmailAddressInputField", "asha@example")], "Please Enter Valid Email Address", null),
            ("Change", [("oldpassword", ""), ("newpassword", "x")], "Please fill old password details", null),
            ("Change", [("oldpassword", "x"), ("newpassword", "")], "Please fill new password details", null),
            ("SubmitBank", [("bank_name", "")], "Please fill bank details", null),
            ("SubmitBank", [("bank_name", "Demo Bank"), ("account_number", "")], "Please fill account number", null),
            ("SubmitBank", [("account_number", "12345678"), ("account_holder_name", "")], "Please fill account holder name", null),
            ("SubmitBank", [("account_holder_name", "Asha Verma"), ("IFSCCode", "")], "Please fill IFSC Code", null),
            ("SubmitBank", [("IFSCCode", "DEMO0001001")], "Please Enter valid Account Number", null),
            ("SubmitBank", [("account_number", "123456789")], "Bank details updated successfully", BankDetails),
            ("SubmitCrypto", [("crypto_address", "")], "Please fill crypto address", null),
            ("SubmitCrypto", [("crypto_address", "0xabc"), ("crypto_wallet_type", "")], "Please fill crypto wallet", null),
            // The pre-filled QR picture fills no slot.
            ("SubmitCrypto", [("crypto_wallet_type", "USDT")], "Please upload crypto image", null),
            ("SubmitKyc", [("aadhar_no", "")], "Please fill your aadhar number", null),
            ("SubmitKyc", [("aadhar_no", "12341234123"), ("pan_no", "")], "Please fill your pan number", null),
            ("SubmitKyc", [("pan_no", "ABCDE1234F")], "Please Enter a Valid Aadhaar Number", null),
            ("SubmitKyc", [("aadhar_no", "1234123412345")], "Please Enter a Valid Aadhaar Number", null),
            // "\d" would take these Arabic-Indic digits.
            ("SubmitKyc", [("aadhar_no", "١٢٣٤١٢٣٤١٢٣٤")], "Please Enter a Valid Aadhaar Number", null),
            ("SubmitKyc", [("aadhar_no", "123412341234"), ("pan_no", "abcde1234f")], "Please Enter a Valid PAN Number", null),
            ("SubmitKyc", [("pan_no", "ABCDE1234F")], "KYC submitted successfully", Kyc),
        };
        foreach (var (button, fields, toast, sent) in cases)
        {
            // Names the popup that holds the button. Save and Change sit on the profile panel
            // itself, which is already open when their rows run.
            var where = button switch { "SubmitBank" => "Bank & Crypto", "SubmitCrypto" => "Bank & Crypto", "SubmitKyc" => "KYC", _ => "Profile" };
            // Entered when the table moves on to another popup, or when a successful submit has
            // closed the current one.
            if (!Popup(where).ActiveSelf)
            {
                // The other popup is closed first, because the buttons that open popups are on the
                // profile panel beneath it.
                foreach (var other in new[] { "Bank & Crypto", "KYC" })
                    if (Popup(other).ActiveSelf)
                    {
                        Host.Click(Popup(other).Find("Close")!);
                        Host.RunFor(0.5f);
                    }
                if (!Popup("Profile").ActiveSelf) Open("ProfileButton");
                Open(where == "KYC" ? "KycButton" : "BankCryptoButton");
            }
            // Bank and crypto are two tabs of one popup, so the right one must be in front before
            // its fields can be clicked.
            if (button == "SubmitCrypto" && !Host.Find("crypto_panel", includeInactive: true).ActiveSelf) Open("CryptoTab");
            if (button == "SubmitBank" && !Host.Find("bank_panel", includeInactive: true).ActiveSelf) Open("BankTab");
            foreach (var (field, text) in fields) Fill(field, text);
            // Adds up the hits of all four paths, so that a request sent to the wrong one is
            // counted too.
            var before = Hits(UpdateProfile) + Hits(ChangePassword) + Hits(BankDetails) + Hits(Kyc);
            ClickAndAwaitToast(Host.Find(button), toast);
            var after = Hits(UpdateProfile) + Hits(ChangePassword) + Hits(BankDetails) + Hits(Kyc);
            Assert.True(after == before + (sent is null ? 0 : 1), $"{button} with \"{toast}\" sent {after - before} requests");
            // Shows that the typed number went out, and not the account number from the pre-fill.
            if (sent == BankDetails) Assert.Equal("123456789", Last(BankDetails).Values["acc_no"]);
            // Gives a popup time to close after a success; the next row decides by its state
            // whether it must be opened again.
            Host.RunFor(0.5f);
        }
    }

    /// <summary>
    /// Follows a picture all the way: chosen, sent as Base64, stored by the server under a new file
    /// name, and downloaded again for the header after a reload.
    /// </summary>
    [Fact]
    public void An_avatar_or_a_picked_picture_comes_back_as_the_header_picture_after_the_next_refresh()
    {
        OpenProfileAs(Asha, prefilled: false);
        Open("AvatarButton");
        // Confirming with nothing selected only gives a message, and the chooser stays usable for
        // the steps below.
        ClickAndAwaitToast(Host.Find("Confirm"), "Please Select Avatar");
        var entries = Lobby.content!.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(["Ruby", "Jade", "Sapphire", "Amethyst"], entries.Select(e => e.Name));
        // Opening the chooser again rebuilds the entries instead of adding to them.
        Lobby.OnClickAvatar();
        Host.Steps(2);
        // Entries removed by the rebuild may still be listed, so destroyed ones are left out;
        // adding instead of rebuilding would give 8.
        Assert.Equal(4, Lobby.content.Children.Count(c => !c.IsDestroyed));
        Host.Click(Host.Find("Jade"));
        // The chosen avatar is drawn half transparent and the others stay opaque, which is how the
        // player sees the choice.
        Assert.Equal(0.5f, Host.Find("Jade").Children[0].GetComponent<Image>()!.Color.A, 2);
        Assert.Equal(1f, Host.Find("Ruby").Children[0].GetComponent<Image>()!.Color.A, 2);
        var storedPic = Preferences.GetString("profile_pic");
        ClickAndAwaitToast(Host.Find("Confirm"), "Profile Updated Successfully");
        // The avatar's pixels, as PNG Base64; the stored file name is not overwritten with them.
        var sent = Convert.FromBase64String(Last(UpdateProfile).Values["profile_pic"]);
        // Jade is the second entry and therefore avatar[1]. The pixels are compared after
        // decoding, so the PNG encoding itself does not matter.
        Assert.True(SamePixels(Sprite.FromBytes(sent), Sprites.avatar[1]));
        Assert.Equal(storedPic, Preferences.GetString("profile_pic"));
        // Selection and slot are emptied after the save; otherwise the next profile save would
        // send the avatar again.
        Assert.Null(Lobby.selectedavatar);
        Assert.Equal("", Sprites.base64forimgrofile);

        // The new file name comes with the lobby's reply, so the scene has to be loaded again
        // before it can appear in the preferences.
        Host.Runtime.Scenes.Load(HomePageScene.Name);
        AwaitLobby();
        var saved = Preferences.GetString("profile_pic");
        Assert.NotEqual(storedPic, saved);
        // The download must end first; until then the header may still show another picture.
        AwaitHeaderPicture(saved);
        Assert.True(SamePixels(Lobby.profilepic!.Sprite, Sprites.avatar[1]), "the header shows the chosen avatar");

        // A picture from the gallery goes the same way.
        Open("ProfileButton");
        var blue = PictureFile("blue.png", Color.Blue);
        Pick("Gallery", blue);
        Host.RunUntil(() => Sprites.base64forimgrofile.Length > 0, 5f, "the pick");
        // The preview uses the very sprite held by the manager, so the picked picture is on show
        // before it is saved.
        Assert.Same(Sprites.profile_image, Lobby.profilesettingpic2!.Sprite);
        ClickAndAwaitToast(Host.Find("Save"), "Profile Updated Successfully");
        // A gallery picture goes out as the file's own bytes, unlike an avatar, which is encoded
        // from its sprite.
        Assert.Equal(Convert.ToBase64String(File.ReadAllBytes(blue)), Last(UpdateProfile).Values["profile_pic"]);
        Host.Runtime.Scenes.Load(HomePageScene.Name);
        AwaitLobby();
        // The second save got another file name, so the header check below cannot be met by the
        // picture from the first.
        Assert.NotEqual(saved, Preferences.GetString("profile_pic"));
        AwaitHeaderPicture(Preferences.GetString("profile_pic"));
        Assert.Equal(Color.Blue.ToHex(), Lobby.profilepic!.Sprite!.Texture.Image.GetPixel(2, 2).ToHex());
    }

    /// <summary>
    /// A pick replaces the player's picture on the device before it is saved. Closing the profile
    /// panel without saving must undo that, while closing the popups above it must leave the panel
    /// open.
    /// </summary>
    [Fact]
    public void Closing_each_panel_closes_it_and_a_picture_picked_but_not_saved_is_dropped()
    {
        OpenProfileAs(Asha, prefilled: false);
        // Kept as a reference, to show at the end that this very sprite is put back.
        var own = Lobby.profilepic!.Sprite;
        Pick("Gallery", PictureFile("red.png", Color.Red));
        Host.RunUntil(() => Sprites.base64forimgrofile.Length > 0, 5f, "the pick");
        // Confirms that the pick had replaced the picture, so that there is something to undo.
        Assert.NotSame(own, Sprites.profile_image);

        foreach (var (opener, popup) in new[] { ("BankCryptoButton", "Bank & Crypto"), ("KycButton", "KYC"), ("AvatarButton", "avatar_penal") })
        {
            Open(opener);
            Assert.True(Popup(popup).ActiveSelf);
            Host.Click(Popup(popup).Find("Close")!);
            Host.RunFor(0.5f);
            Assert.False(Popup(popup).ActiveSelf);
            // The profile panel stays open over the dimmed lobby.
            Assert.True(Popup("Profile").ActiveSelf);
            Assert.True(Host.Find("Popups").Children.First(c => c.Name == PopUpUtil.OverlayName).ActiveSelf, popup);
        }

        Host.Click(Popup("Profile").Find("Close")!);
        Host.RunFor(0.5f);
        Assert.False(Popup("Profile").ActiveSelf);
        Assert.Same(own, Sprites.profile_image);
        // With the slot empty, a later save cannot send the dropped picture after all.
        Assert.Equal("", Sprites.base64forimgrofile);
    }

    /// <summary>
    /// Changes the password in an open lobby, then checks the running session and the sign-in
    /// separately.
    /// </summary>
    [Fact]
    public void A_changed_password_signs_in_and_the_session_stays()
    {
        OpenProfileAs(Asha, prefilled: false);
        Fill("oldpassword", Server.DemoPassword);
        Fill("newpassword", "fresh-Pass-42");
        ClickAndAwaitToast(Host.Find("Change"), "Password changed successfully");
        Host.RunFor(0.5f);
        Assert.False(Popup("Profile").ActiveSelf);
        // Both password fields are emptied after the change, so neither password is left in the
        // closed form.
        Assert.Equal(("", ""), (Field("oldpassword").Text, Field("newpassword").Text));

        // The lobby's session still works, and the new password signs in.
        Host.Runtime.Scenes.Load(HomePageScene.Name);
        AwaitLobby();
        // Code 200 on a fresh load shows that the old session was accepted after the change.
        Assert.Equal(200, Lobby.LogInOutput.code);
        // The separate sign-in comes after the lobby check on purpose: signing in to an account
        // elsewhere makes the server refuse the lobby's session.
        var client = new ServerClient(Server);
        Assert.Equal(200, Sync(() => client.Login("9876543210", "fresh-Pass-42")).Json.GetProperty("code").GetInt32());
        // The old password must stop working; a check of the new one alone would not show that.
        Assert.Equal(406, Sync(() => client.Login("9876543210", Server.DemoPassword)).Json.GetProperty("code").GetInt32());
    }

    /// <summary>
    /// The pre-filled passbook picture is only shown, not queued for upload. A save without a new
    /// pick therefore sends an empty field, which the server must not take as a request to delete
    /// the picture.
    /// </summary>
    [Fact]
    public void A_bank_save_after_the_prefill_sends_no_picture_and_the_stored_passbook_stays()
    {
        OpenProfileAs(Asha);
        Assert.Equal(("Demo Bank", "001100220033", "Asha Verma", "DEMO0001001"),
            (Field("bank_name").Text, Field("account_number").Text, Field("account_holder_name").Text, Field("IFSCCode").Text));
        // The placeholder gives way once a stored passbook picture is on show.
        Assert.False(Host.Find("PassbookPlaceholder", includeInactive: true).ActiveSelf);
        Open("BankCryptoButton");
        ClickAndAwaitToast(Host.Find("SubmitBank"), "Bank details updated successfully");
        Assert.Equal("", Last(BankDetails).Values["passbook_img"]);
        Host.RunFor(0.5f);
        Assert.False(Popup("Bank & Crypto").ActiveSelf);

        Host.Runtime.Scenes.Load(HomePageScene.Name);
        AwaitLobby();
        // Read from a fresh reply, so this is the server's own record after the save and not what
        // the form still holds.
        Assert.Equal("passbook_1001.png", Lobby.LogInOutput.user_bank_details![0].passbook_img);
    }

    /// <summary>
    /// Sets a slow download against a quick pick: whichever ends last, the player's choice must
    /// win. The PAN picture is left alone and has to be sent from the pre-fill.
    /// </summary>
    [Fact]
    public void Kyc_is_resubmitted_without_picks_and_a_prefill_ending_after_a_pick_keeps_the_pick()
    {
        // The Aadhaar picture arrives late; the player picks one meanwhile.
        Sync(() => Server.SetFault("/data/post/aadhar_1001.png", FaultMode.Delay, ms: 2500));
        // OpenProfileAs is not used, because by default it would wait for the Aadhaar picture that
        // is being held back here.
        OpenLobbyAs(Asha);
        CloseWelcome();
        Host.RunUntil(() => Sprites.base64forimgpan.Length > 0, 10f, "the PAN picture");
        // Confirms that the download is still outstanding; otherwise the pick would not come
        // before it and the test would show nothing.
        Assert.Equal("", Sprites.base64forimgaadhar);
        Open("ProfileButton");
        Open("KycButton");
        var picked = PictureFile("aadhaar.png", Color.Green);
        Pick("AadharUpload", picked);
        Host.RunUntil(() => Sprites.base64forimgaadhar.Length > 0, 5f, "the pick");
        // The download ends in real time, after the pick.
        var url = Configuration.ProfileImage + "aadhar_1001.png";
        // Waits for the download task kept under the picture's address, since the visible state
        // must not change when it ends and so offers nothing to wait for.
        Host.RunUntil(() => ImageUtil.Instance!.profilePictures.TryGetValue(url, out var download) && download.IsCompleted, 10f, "the late download");
        // Gives the code that waits on the download a few frames in which it could overwrite the
        // pick, before the slot is compared.
        Host.Steps(5);
        Assert.Equal(Convert.ToBase64String(File.ReadAllBytes(picked)), Sprites.base64forimgaadhar);
        Assert.Equal(Color.Green.ToHex(), Lobby.aadhar_img!.Sprite!.Texture.Image.GetPixel(1, 1).ToHex());

        // The PAN picture came from the server and is sent back as PNG.
        ClickAndAwaitToast(Host.Find("SubmitKyc"), "KYC submitted successfully");
        var sent = Last(Kyc);
        // Neither number was typed in this test; both come from the pre-fill and are sent as they
        // are.
        Assert.Equal(("123412341234", "ABCDE1234F"), (sent.Values["aadhar_no"], sent.Values["pan_no"]));
        // Compares decoded pixels with the sprite on show, since the bytes may differ from the
        // server's file after encoding.
        Assert.True(SamePixels(Sprite.FromBytes(Convert.FromBase64String(sent.Values["pan_img"])), Lobby.pan_img!.Sprite));
        Host.RunFor(0.5f);
        Assert.False(Popup("KYC").ActiveSelf);
        // Numbers and pictures stay out of the log.
        Assert.DoesNotContain(LogLines, l => l.Contains("123412341234") || l.Contains(sent.Values["pan_img"][..40]));
    }

    /// <summary>
    /// Leaves pictures behind in the shared slots as one player, signs out, and opens the lobby as
    /// another in the same run, where nothing of the first may show up.
    /// </summary>
    [Fact]
    public void A_second_player_finds_the_forms_and_picture_slots_empty()
    {
        OpenProfileAs(Asha);
        Open("BankCryptoButton");
        Open("CryptoTab");
        Pick("QrUpload", PictureFile("qr.png", Color.Black));
        // The QR picture is picked but not sent, so its slot is certainly full before logout; the
        // pre-fill alone would leave it empty.
        Host.RunUntil(() => Sprites.base64forimgcrypto.Length > 0, 5f, "the pick");
        // The popups are closed from the top down, to get back to the lobby and its logout button.
        Host.Click(Popup("Bank & Crypto").Find("Close")!);
        Host.RunFor(0.5f);
        Host.Click(Popup("Profile").Find("Close")!);
        Host.RunFor(0.5f);

        Host.Click(Host.Find("LogoutButton"));
        Host.RunUntil(() => Active == "LoginRegister", 15f, "the sign-in screen");
        // Checked before the second player signs in, so it is logout that emptied the slots, not
        // the next pre-fill.
        Assert.Equal(("", "", "", ""), (Sprites.base64forimgaadhar, Sprites.base64forimgpan, Sprites.base64forimgcrypto, Sprites.base64forimgpassbook));
        Assert.Null(Sprites.aadhar_image);

        OpenLobbyAs(Ravi);
        // Leaves time for a late pre-fill to arrive, so that the empty fields below are not merely
        // fields that have not been filled yet.
        Host.RunFor(1f);
        foreach (var name in new[] { "bank_name", "account_number", "account_holder_name", "IFSCCode", "crypto_address", "crypto_wallet_type", "aadhar_no", "pan_no" })
            Assert.Equal("", Field(name).Text);
        // With nothing stored, each picture goes back to the placeholder instead of keeping the
        // first player's sprite.
        foreach (var image in new[] { Lobby.passbook_img, Lobby.crypto_img, Lobby.aadhar_img, Lobby.pan_img })
            Assert.Equal(Profile.PassbookPlaceholderName, image!.Sprite!.Name);
        Assert.Equal(("", ""), (Sprites.base64forimgaadhar, Sprites.base64forimgcrypto));
        Open("ProfileButton");
        Open("KycButton");
        // Only the Aadhaar number is filled and the PAN is still empty, so the message shows that
        // the photo is checked before the PAN number. It also shows that the first player's photo
        // is gone from the slot.
        Fill("aadhar_no", "123412341234");
        ClickAndAwaitToast(Host.Find("SubmitKyc"), "Please upload your aadhar photo");
    }

    /// <summary>
    /// Covers the field names that the forms above send, so a field that is added or renamed there
    /// needs an entry here as well.
    /// </summary>
    [Fact]
    public void Document_numbers_and_pictures_are_masked_in_log_lines()
    {
        // The same picture text stands in five fields, so leaving any one of them unmasked is
        // enough to fail the check.
        var line = Redaction.Redact("aadhar_no=123412341234&pan_no=ABCDE1234F&acc_no=001100220033&ifsc_code=DEMO0001001"
            + "&crypto_address=0xDEMO&profile_pic=iVBORw0KGgo&passbook_img=iVBOR&crypto_qr=iVBOR&aadhar_img=iVBOR&pan_img=iVBOR");
        // Checks only that the values are gone and leaves the form of the mask open.
        foreach (var secret in new[] { "123412341234", "ABCDE1234F", "001100220033", "DEMO0001001", "0xDEMO", "iVBOR" })
            Assert.DoesNotContain(secret, line);
    }
}
