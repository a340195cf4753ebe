/*
 * Takes the profile panel's button clicks through one path: a public handler checks its fields and
 * shows a toast for the first one that fails, then starts an async save through Quietly without
 * waiting for it. The save builds a form, posts it, stops if Gone is true by then, and changes the
 * panel only on code 200. Pictures do not pass through the handlers: the saves read them as Base64
 * strings from the shared SpriteManager, where the avatar and download code here also writes. In
 * the other direction, SetBankDetails, SetCryptoDetails and SetKYCDetails copy LogInOutput into
 * the fields and start the picture downloads.
 */
using System.Text.RegularExpressions;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Records;

namespace Vantora.Platform.Lobby;

/// <summary>
/// The profile panel's forms: name, e-mail and picture (gallery or avatar), the password change, the bank or crypto
/// payout details and KYC. Each checks on the device first, then posts with the stored session; the bank, crypto and
/// KYC forms are filled from the last profile refresh.
/// </summary>
public sealed partial class Profile
{
    /// <summary>The passbook form's picture until one is there; a form still showing it has no passbook.</summary>
    public const string PassbookPlaceholderName = "upload-ss";

    public TextField? oldpassword, newpassword;
    public TextField? bank_name, account_number, account_holder_name, IFSCCode;
    public Image? passbook_img;
    public SceneObject? passbook_logo_img;
    public SceneObject? bank_panel, bank_selected;
    public TextField? crypto_address, crypto_wallet_type;
    public Image? crypto_img;
    public SceneObject? crypto_logo_img;
    public SceneObject? crypto_panel, crypto_selected;
    public TextField? aadhar_no, pan_no;
    public Image? aadhar_img, pan_img;
    public SceneObject? aadhar_logo_img, pan_logo_img;
    /// <summary>One avatar entry: a button whose first child carries the picture.</summary>
    public SceneObject? avatarTemplate;
    /// <summary>
    /// Parent of the avatar entries; avataringname walks its direct children to clear the previous
    /// mark, so an entry placed deeper would keep it.
    /// </summary>
    public SceneObject? avatar_penal, content;
    /// <summary>
    /// The entries ShowAvatars built last, kept so the next call can destroy exactly those and
    /// leave other children of content alone.
    /// </summary>
    public List<SceneObject> AvatarReset = new();
    /// <summary>
    /// Set by a tap in avataringname and read by ConfirmAvatar. It is cleared only after a
    /// successful profile save, so after a refused save the same choice can be confirmed again.
    /// </summary>
    public Sprite? selectedavatar;
    public Texture? texture2d;

    static readonly Regex EmailPattern = new(@"^[^\s@]+@[^\s@]+\.[^\s@]+$", RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));
    // Written out: "\d" would also take other scripts' digits, which no document number has.
    static readonly Regex AadhaarPattern = new("^[0-9]{12}$", RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));
    /// <summary>
    /// Five capitals, four digits, one capital, as in "ABCDE1234F". Case counts, so "abcde1234f" is
    /// refused and not converted.
    /// </summary>
    static readonly Regex PanPattern = new("^[A-Z]{5}[0-9]{4}[A-Z]$", RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

    /// <summary>
    /// Looked up anew on each use, and null while there is no instance; callers then send an empty
    /// picture or leave the shared state alone.
    /// </summary>
    static SpriteManager? Sprites => SpriteManager.Instance;

    // --- profile ------------------------------------------------------------------------------------

    public void UpdateProfileDetails()
    {
        // Blank text is refused, but nothing is trimmed: a name with outer spaces is sent and
        // stored with them.
        var typed = entername?.Text ?? "";
        if (string.IsNullOrWhiteSpace(typed))
        {
            LoaderToast("Please Enter Name");
            return;
        }
        var email = EmailAddressInputField?.Text ?? "";
        if (string.IsNullOrWhiteSpace(email))
        {
            LoaderToast("Please Enter Email Id");
            return;
        }
        // The text checked is what the field shows, which may be the masked form of the stored
        // address, so whatever MaskEmail produces has to pass this check as well.
        if (!IsValidEmail(email))
        {
            LoaderToast("Please Enter Valid Email Address");
            return;
        }
        // The typed name is sent and kept only once the server has it: a refused save must not leave a name the
        // server lacks, nor one that makes a registered player look like a guest.
        _ = Quietly(SetProfileDetails(typed), "profile save");
    }

    public static bool IsValidEmail(string? email) =>
        !string.IsNullOrEmpty(email) && !email.Contains(' ') && EmailPattern.IsMatch(email);

    /// <summary>Sends the profile with the given name; on success keeps what was sent and closes the panel.</summary>
    public async Task SetProfileDetails(string nameToSend)
    {
        // The stored address is read before the post because it decides what is sent: an untouched
        // field equals its masked form, and then the full address goes out. With nothing stored,
        // the field's text is sent as it stands.
        var stored = Configuration.getemail();
        var shown = EmailAddressInputField?.Text ?? "";
        // The field shows the stored address masked; sent back as it stands it would replace the real one.
        var email = stored.Length > 0 && shown == MaskEmail(stored) ? stored : shown;
        // Empty when no picture is waiting to be saved; the "profile_pic" field is still part of
        // the form then, with an empty value.
        var picture = Sprites?.base64forimgrofile ?? "";
        var form = new Dictionary<string, string>
        {
            ["user_id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
            ["email"] = email,
            ["name"] = nameToSend,
            ["profile_pic"] = picture,
        };
        // PictureBytes works the size out from the text: four Base64 characters carry three bytes,
        // less one for each "=". Eight characters ending in one "=" give 8 / 4 * 3 - 1 = 5 bytes.
        Log.Debug($"RES_Check profile save, picture of {PictureBytes(picture)} bytes");
        var reply = await Api().Post<UpdateProfileOutputs>(Configuration.APIUrl + "user/update_profile", form);
        // The panel may have gone while the reply was on its way, so this test must stay ahead of
        // the first use of a field or pop-up after the await.
        if (Gone) return;
        if (reply.code != 200)
        {
            ToastIfAny(reply.message);
            return;
        }
        // The field is masked again from the same address that is stored on the next step. The two
        // must stay in step, or the next save would not recognise the masked text and would send
        // it as a new address.
        if (EmailAddressInputField is not null) EmailAddressInputField.Text = MaskEmail(email);
        SaveProfileDetails(nameToSend, email);
        UpdateUI();
        if (ProfilePopup is not null) PopUpUtil.ButtonCancel(ProfilePopup);
        ResetFieldUpdatePassword();
        LoaderToast("Profile Updated Successfully");
        selectedavatar = null;
    }

    /// <summary>Keeps the name and e-mail the server accepted, so the next save compares against the real address.</summary>
    void SaveProfileDetails(string sentName, string sentEmail)
    {
        Preferences.SetString("name", sentName);
        Preferences.SetString("email", sentEmail);
        Preferences.Save();
    }

    /// <summary>
    /// Shows the stored name and the shared profile picture, not what the fields hold, so
    /// SetProfileDetails calls it only after SaveProfileDetails.
    /// </summary>
    void UpdateUI()
    {
        var storedName = Configuration.GetName();
        SetText(name, DisplayText.Name(storedName));
        SetText(profilename, DisplayText.Name(storedName));
        var picture = Sprites?.profile_image;
        foreach (var image in new[] { profilepic, profilesettingpic, profilesettingpic2 }) ShowPicture(image, picture);
    }

    /// <summary>
    /// Clears more than the passwords: the waiting profile picture goes too, so a later save does
    /// not send it again. Both callers run it after a reply of 200, once the pop-up has been told
    /// to close.
    /// </summary>
    void ResetFieldUpdatePassword()
    {
        if (Sprites is { } sprites) sprites.base64forimgrofile = "";
        if (oldpassword is not null) oldpassword.Text = "";
        if (newpassword is not null) newpassword.Text = "";
    }

    public void OnUpdateProfileImageButtonClick(string target) => ImageUtil.Instance?.OpenGallery(target, profilesettingpic2, null);

    /// <summary>A picture picked but not saved is dropped: the header's picture is the player's again.</summary>
    public void ClickOnCloseProfileBtn()
    {
        // The gallery was handed only profilesettingpic2 to show a pick in, so profilepic still
        // holds the picture from before and can serve as the source for the way back.
        if (Sprites is not { } sprites) return;
        sprites.profile_image = profilepic?.Sprite;
        sprites.base64forimgrofile = "";
    }

    // --- avatars ------------------------------------------------------------------------------------

    public void OnClickAvatar()
    {
        if (avatar_penal is not null) PopUpPanelOpen(avatar_penal);
        ShowAvatars();
    }

    /// <summary>
    /// Rebuilds the list on each opening. Old entries are destroyed before the null checks, so a
    /// missing template or sprite manager leaves an empty list and not a stale one.
    /// </summary>
    void ShowAvatars()
    {
        foreach (var old in AvatarReset) SceneObject.Destroy(old);
        AvatarReset.Clear();
        if (avatarTemplate is null || content is null || Sprites is not { } sprites) return;
        // The index pairs a picture with its name, and the name list may be shorter: with five
        // avatars and three names, the last two entries are called "3" and "4".
        for (var i = 0; i < sprites.avatar.Count; i++)
        {
            var entry = SceneObject.Instantiate(avatarTemplate, content);
            // An avatar the name list does not cover is named by its place.
            entry.Name = i < sprites.avatar_name.Count && !string.IsNullOrEmpty(sprites.avatar_name[i])
                ? sprites.avatar_name[i] : i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // A missing sprite still gets an entry, tinted with the panel's edge colour where a
            // real picture needs white to show its own colours.
            if (FirstImage(entry) is { } picture)
            {
                picture.Sprite = sprites.avatar[i];
                picture.Color = sprites.avatar[i] is null ? Palette.PanelEdge : Color.White;
            }
            if (entry.Children.Count > 1 && entry.Children[1].GetComponent<TextLabel>() is { } caption) caption.Text = entry.Name;
            // Declared inside the loop, so each listener holds the entry of its own pass and a tap
            // reports the entry it belongs to.
            var tapped = entry;
            entry.GetComponent<Button>()?.OnClick.AddListener(() => avataringname(tapped));
            entry.SetActive(true);
            AvatarReset.Add(entry);
        }
    }

    /// <summary>
    /// Relies on the template's layout, with the picture on the first child; null when there is no
    /// child or it carries no Image.
    /// </summary>
    static Image? FirstImage(SceneObject entry) => entry.Children.Count > 0 ? entry.Children[0].GetComponent<Image>() : null;

    public void avataringname(SceneObject entry)
    {
        if (content is null) return;
        // All entries go back to full opacity before the tapped one is set to half, which keeps a
        // single entry marked. Only alpha changes, so the tint of an entry without a picture
        // survives.
        foreach (var child in content.Children)
            if (FirstImage(child) is { } image) image.Color = image.Color.WithAlpha(1f);
        if (FirstImage(entry) is not { } chosen) return;
        chosen.Color = chosen.Color.WithAlpha(0.5f);
        selectedavatar = chosen.Sprite;
        texture2d = chosen.Sprite?.Texture;
    }

    public void confirm() => _ = Quietly(ConfirmAvatar(), "avatar save");

    /// <summary>
    /// Encodes the chosen avatar, shows it at once and then saves it through the normal profile
    /// save. The avatar form closes without waiting for the server's answer.
    /// </summary>
    async Task ConfirmAvatar()
    {
        if (selectedavatar is not { } avatar)
        {
            CommonUtil.ShowToast("Please Select Avatar");
            return;
        }
        // Encoding finishes before any shared state changes, so a failed conversion, which returns
        // null, leaves the picture shown and the waiting picture as they were.
        var base64 = await ConvertImageToBase64(ConvertToUncompressed(avatar));
        if (Gone || base64 is null) return;
        // "profile_pic" stays the server's file name: the lobby joins it into the picture's address.
        if (Sprites is { } sprites)
        {
            // Both values must be in place before SetProfileDetails starts: it reads the Base64
            // text as it builds its form, and its UpdateUI later draws profile_image into the
            // three pictures.
            sprites.base64forimgrofile = base64;
            sprites.profile_image = avatar;
        }
        foreach (var image in new[] { profilepic, profilesettingpic, profilesettingpic2 }) ShowPicture(image, avatar);
        // Sends the stored name, so text typed into the name field but not saved is not submitted
        // by choosing an avatar.
        _ = Quietly(SetProfileDetails(Configuration.GetName()), "profile save");
        if (avatar_penal is not null) CloseForm(avatar_penal);
    }

    /// <summary>A copy of the sprite's pixels, 8 bits for each of red, green, blue and alpha.</summary>
    static Texture ConvertToUncompressed(Sprite sprite)
    {
        // A sprite may cover only part of its texture, so just its region is copied; encoding the
        // texture itself would send the neighbouring pictures too.
        var source = sprite.Texture.Image;
        var region = sprite.Region;
        var pixels = new byte[region.Width * region.Height * 4];
        // Offsets are in bytes, four to a pixel, with rows packed without gaps. For a source 100
        // wide and a region 30 wide at X 10, Y 20, row 0 starts at (20 * 100 + 10) * 4 = 8040 and
        // row 1 at 8440, each copying 120 bytes.
        for (var row = 0; row < region.Height; row++)
            Array.Copy(source.Pixels, ((region.Y + row) * source.Width + region.X) * 4, pixels, row * region.Width * 4, region.Width * 4);
        return new Texture(new ImageData(region.Width, region.Height, pixels), sprite.Name);
    }

    static Task<string?> ConvertImageToBase64(Texture texture) => ImageUtil.GetBase64FromTextureAsync(texture);

    // --- password -----------------------------------------------------------------------------------

    public void OnUpdatePassword()
    {
        if (string.IsNullOrEmpty(oldpassword?.Text))
        {
            LoaderToast("Please fill old password details");
            return;
        }
        if (string.IsNullOrEmpty(newpassword?.Text))
        {
            LoaderToast("Please fill new password details");
            return;
        }
        _ = Quietly(PostUpdatePassword(), "password change");
    }

    /// <summary>
    /// A reply other than 200 leaves the pop-up open and the typed passwords in place for another
    /// try; the server's message is shown in either case.
    /// </summary>
    async Task PostUpdatePassword()
    {
        var form = new Dictionary<string, string>
        {
            ["old_password"] = oldpassword?.Text ?? "",
            ["new_password"] = newpassword?.Text ?? "",
            ["user_id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
        };
        var reply = await Api().Post<BankOutputs>(Configuration.APIUrl + "user/change_password", form);
        if (Gone) return;
        if (reply.code == 200)
        {
            if (ProfilePopup is not null) PopUpUtil.ButtonCancel(ProfilePopup);
            ResetFieldUpdatePassword();
        }
        ToastIfAny(reply.message);
    }

    // --- bank and crypto ----------------------------------------------------------------------------

    public void SwitchBankAndCrypto(int i)
    {
        // Zero selects the bank side and any other number the crypto side, so the two panels and
        // their markers always switch as opposites.
        var bank = i == 0;
        bank_panel?.SetActive(bank);
        bank_selected?.SetActive(bank);
        crypto_panel?.SetActive(!bank);
        crypto_selected?.SetActive(!bank);
    }

    /// <summary>The button's own target is not used: a passbook is always a passbook.</summary>
    public void OnUpdatePassbookImageButtonClick(string target)
    {
        ImageUtil.Instance?.OpenGallery("passbook", passbook_img, passbook_logo_img);
        // The picture's parent is shown right after the gallery call, whether or not a picture
        // comes of it; the call's result is not looked at here.
        passbook_img?.Object.Parent?.SetActive(true);
    }

    public void OnUpdateBankDetails()
    {
        if (Empty(bank_name)) { LoaderToast("Please fill bank details"); return; }
        if (Empty(account_number)) { LoaderToast("Please fill account number"); return; }
        if (Empty(account_holder_name)) { LoaderToast("Please fill account holder name"); return; }
        if (Empty(IFSCCode)) { LoaderToast("Please fill IFSC Code"); return; }
        // Judges the picture on show, not the Base64 slot, so a passbook that
        // DownloadPassbookImage fetched counts as well as a picked one, unless its sprite bears
        // the placeholder's name.
        if (passbook_img?.Sprite is null or { Name: PassbookPlaceholderName })
        {
            LoaderToast("Please upload passbook image");
            return;
        }
        // The null-forgiving marks hold because Empty also returns true for a missing field, so
        // all four exist once the checks above have passed.
        _ = Quietly(PostUpdateBankDetails(bank_name!.Text, account_number!.Text, account_holder_name!.Text, IFSCCode!.Text,
            Sprites?.base64forimgpassbook ?? ""), "bank details");
    }

    async Task PostUpdateBankDetails(string bank, string accountNumber, string holder, string ifsc, string passbook)
    {
        // Only the length is tested: eight characters are refused, nine pass, and letters are not
        // ruled out here.
        if (accountNumber.Length < 9)
        {
            CommonUtil.ShowToast("Please Enter valid Account Number");
            return;
        }
        var form = new Dictionary<string, string>
        {
            ["ifsc_code"] = ifsc,
            ["acc_holder_name"] = holder,
            ["bank_name"] = bank,
            ["acc_no"] = accountNumber,
            ["user_id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
            ["passbook_img"] = passbook,
        };
        Log.Debug($"RES_Check bank details, passbook picture of {PictureBytes(passbook)} bytes");
        var reply = await Api().Post<BankOutputs>(Configuration.APIUrl + "user/update_bank_details", form);
        if (Gone) return;
        // The pop-up is found by climbing four parents from the holder's field. The number mirrors
        // the form's nesting, so moving the field in the hierarchy means changing it too, or
        // another object gets closed.
        if (reply.code == 200) CloseForm(Ancestor(account_holder_name?.Object, 4));
        ToastIfAny(reply.message);
    }

    public void OnUpdateCryptoImageButtonClick(string target)
    {
        ImageUtil.Instance?.OpenGallery(target, crypto_img, crypto_logo_img);
        crypto_img?.Object.Parent?.SetActive(true);
    }

    public void OnUpdateCryptoDetails()
    {
        if (Empty(crypto_address)) { LoaderToast("Please fill crypto address"); return; }
        if (Empty(crypto_wallet_type)) { LoaderToast("Please fill crypto wallet"); return; }
        // The pre-filled QR picture fills no slot: a QR picture must have been picked in this run.
        if (string.IsNullOrEmpty(Sprites?.base64forimgcrypto)) { LoaderToast("Please upload crypto image"); return; }
        _ = Quietly(PostUpdateCryptoDetails(), "crypto details");
    }

    async Task PostUpdateCryptoDetails()
    {
        var qr = Sprites?.base64forimgcrypto ?? "";
        var form = new Dictionary<string, string>
        {
            ["crypto_address"] = crypto_address?.Text ?? "",
            ["crypto_wallet_type"] = crypto_wallet_type?.Text ?? "",
            ["user_id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
            ["crypto_qr"] = qr,
        };
        Log.Debug($"RES_Check crypto details, QR picture of {PictureBytes(qr)} bytes");
        // Goes to the same address as the bank details but carries only the crypto fields, so the
        // request itself says which half is being changed.
        var reply = await Api().Post<BankOutputs>(Configuration.APIUrl + "user/update_bank_details", form);
        if (Gone) return;
        // Three levels up here, one less than in the bank form; the count has to follow this
        // form's own nesting.
        if (reply.code == 200) CloseForm(Ancestor(crypto_address?.Object, 3));
        ToastIfAny(reply.message);
    }

    // --- KYC ----------------------------------------------------------------------------------------

    public void OnUpdateAadharImageButtonClick(string target)
    {
        ImageUtil.Instance?.OpenGallery(target, aadhar_img, aadhar_logo_img);
        aadhar_img?.Object.Parent?.SetActive(true);
    }

    public void OnUpdatePanImageButtonClick(string target)
    {
        ImageUtil.Instance?.OpenGallery(target, pan_img, pan_logo_img);
        pan_img?.Object.Parent?.SetActive(true);
    }

    /// <summary>
    /// Checks only that everything is there; the number formats are checked in PostUpdateKYDetails.
    /// Unlike the crypto form, stored pictures are enough, because their downloads fill the two
    /// Base64 slots.
    /// </summary>
    public void OnUpdate_kyc()
    {
        if (Empty(aadhar_no)) { LoaderToast("Please fill your aadhar number"); return; }
        if (string.IsNullOrEmpty(Sprites?.base64forimgaadhar)) { LoaderToast("Please upload your aadhar photo"); return; }
        if (Empty(pan_no)) { LoaderToast("Please fill your pan number"); return; }
        if (string.IsNullOrEmpty(Sprites?.base64forimgpan)) { LoaderToast("Please upload your pan image"); return; }
        _ = Quietly(PostUpdateKYDetails(), "KYC");
    }

    async Task PostUpdateKYDetails()
    {
        var number = aadhar_no?.Text ?? "";
        var pan = pan_no?.Text ?? "";
        // Exactly twelve digits and nothing between them: "123456789012" passes, while "1234 5678
        // 9012" is refused for its spaces.
        if (!AadhaarPattern.IsMatch(number))
        {
            CommonUtil.ShowToast("Please Enter a Valid Aadhaar Number");
            return;
        }
        if (!PanPattern.IsMatch(pan))
        {
            CommonUtil.ShowToast("Please Enter a Valid PAN Number");
            return;
        }
        var aadhaarPicture = Sprites?.base64forimgaadhar ?? "";
        var panPicture = Sprites?.base64forimgpan ?? "";
        var form = new Dictionary<string, string>
        {
            ["aadhar_no"] = number,
            ["aadhar_img"] = aadhaarPicture,
            ["pan_img"] = panPicture,
            ["pan_no"] = pan,
            ["user_id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
        };
        Log.Debug($"RES_Check KYC, pictures of {PictureBytes(aadhaarPicture)} and {PictureBytes(panPicture)} bytes");
        var reply = await Api().Post<messageprint>(Configuration.APIUrl + "user/update_kyc", form);
        if (Gone) return;
        if (reply.code == 200) CloseForm(Ancestor(aadhar_no?.Object, 3));
        ToastIfAny(reply.message);
    }

    // --- pre-fill -----------------------------------------------------------------------------------

    partial void SetBankDetails()
    {
        // The pattern matches a list of exactly one non-null entry. A null list, an empty one or
        // one with two entries leaves the form untouched and starts no download.
        if (LogInOutput.user_bank_details is not [{ } entry]) return;
        SetField(IFSCCode, entry.ifsc_code);
        SetField(account_holder_name, entry.acc_holder_name);
        SetField(account_number, entry.acc_no);
        SetField(bank_name, entry.bank_name);
        _ = Quietly(DownloadPassbookImage(entry.passbook_img), "passbook picture");
    }

    partial void SetCryptoDetails()
    {
        // Reads the same single entry as SetBankDetails, since bank and crypto details arrive in
        // one record.
        if (LogInOutput.user_bank_details is not [{ } entry]) return;
        SetField(crypto_address, entry.crypto_address);
        SetField(crypto_wallet_type, entry.crypto_wallet_type);
        _ = Quietly(DownloadCryptoImage(entry.crypto_qr), "QR picture");
    }

    partial void SetKYCDetails()
    {
        if (LogInOutput.user_kyc is not [{ } entry]) return;
        SetField(aadhar_no, entry.aadhar_no);
        SetField(pan_no, entry.pan_no);
        // The two pictures load independently, so one that fails or is slow does not hold up the
        // other.
        _ = Quietly(DownloadPanImage(entry.pan_img), "PAN picture");
        _ = Quietly(DownloadAadharImage(entry.aadhar_img), "Aadhaar picture");
    }

    /// <summary>
    /// Without a slot the picture is only shown and kept as a sprite; its Base64 text is not
    /// produced.
    /// </summary>
    Task DownloadPassbookImage(string? file) =>
        DownloadFormPicture(file, passbook_img, passbook_logo_img, s => { if (Sprites is { } m) m.passbook_image = s; }, slot: null);

    Task DownloadCryptoImage(string? file) =>
        DownloadFormPicture(file, crypto_img, crypto_logo_img, s => { if (Sprites is { } m) m.crypto_image = s; }, slot: null);

    /// <summary>
    /// The slot lets a stored picture satisfy the check in OnUpdate_kyc and be sent again with the
    /// next KYC post, without the player picking it anew.
    /// </summary>
    Task DownloadAadharImage(string? file) =>
        DownloadFormPicture(file, aadhar_img, aadhar_logo_img, s => { if (Sprites is { } m) m.aadhar_image = s; },
            new Slot(() => Sprites?.base64forimgaadhar, v => { if (Sprites is { } m) m.base64forimgaadhar = v; }));

    Task DownloadPanImage(string? file) =>
        DownloadFormPicture(file, pan_img, pan_logo_img, s => { if (Sprites is { } m) m.pan_image = s; },
            new Slot(() => Sprites?.base64forimgpan, v => { if (Sprites is { } m) m.base64forimgpan = v; }));

    /// <summary>A Base64 slot of the shared image state, read and written.</summary>
    sealed record Slot(Func<string?> Get, Action<string> Set);

    /// <summary>
    /// Fetches a stored document picture into its form. A picture the player picked while it ran is the newer
    /// choice and stays: neither the form's picture nor the slot is touched then. A failed download keeps the form
    /// as it was.
    /// </summary>
    async Task DownloadFormPicture(string? file, Image? img, SceneObject? logo, Action<Sprite?> keep, Slot? slot)
    {
        if (string.IsNullOrEmpty(file) || ImageAddress.Join(Configuration.ProfileImage, file) is not { } url) return;
        // Taken before the download starts, so that Unpicked can tell later whether the form or
        // the slot changed in the meantime.
        var shownBefore = img?.Sprite;
        var slotBefore = slot?.Get();
        // Compares identity, not content, so a newly set sprite or string counts as a pick even if
        // it looks the same. It reads shownBefore at the time of the call, which lets the later
        // reassignment take effect. With no slot, both sides are null and only the sprite decides.
        bool Unpicked() => ReferenceEquals(img?.Sprite, shownBefore) && ReferenceEquals(slot?.Get(), slotBefore);

        var sprite = await Download(url);
        if (Gone || sprite is null || !Unpicked()) return;
        keep(sprite);
        if (img is not null)
        {
            img.Object.Parent?.SetActive(true);
            img.Sprite = sprite;
            img.Color = Color.White;
        }
        logo?.SetActive(false);
        if (slot is null) return;

        var base64 = await ImageUtil.GetBase64FromTextureAsync(sprite.Texture);
        // The form now shows the downloaded sprite, so that becomes the value to compare with.
        // Without this step the method would take its own change for a pick and never fill the
        // slot.
        shownBefore = sprite;
        if (Gone || base64 is null || !Unpicked()) return;
        slot.Set(base64);
    }

    // --- helpers ------------------------------------------------------------------------------------

    static bool Empty(TextField? field) => string.IsNullOrEmpty(field?.Text);

    /// <summary>
    /// A missing value empties the field, so text from an earlier fill does not stay behind.
    /// </summary>
    static void SetField(TextField? field, string? value)
    {
        if (field is not null) field.Text = value ?? "";
    }

    /// <summary>
    /// Climbs parent by parent and gives null if the chain ends early, which CloseForm accepts and
    /// ignores.
    /// </summary>
    static SceneObject? Ancestor(SceneObject? o, int generations)
    {
        for (var i = 0; i < generations && o is not null; i++) o = o.Parent;
        return o;
    }

    /// <summary>
    /// Closes one of the profile's own pop-ups. The dimming overlay stays while the profile panel is still open
    /// beneath it.
    /// </summary>
    public void CloseForm(SceneObject? panel)
    {
        if (panel is null) return;
        PopUpUtil.ButtonCancel(panel);
        // Inactive objects are searched as well, because the overlay may already be switched off
        // at this point and would otherwise not be found. If several carry the name, the last one
        // found is shown.
        if (panel != ProfilePopup && ProfilePopup is { ActiveSelf: true })
            Runtime.Current.Scenes.FindAll<Image>(includeInactive: true)
                .LastOrDefault(i => i.Object.Name == PopUpUtil.OverlayName)?.Object.SetActive(true);
    }

    static void LoaderToast(string message)
    {
        // A destroyed loader can still be referenced, so a null test alone is not enough; the
        // toast then goes through CommonUtil.
        if (LoaderUtil.instance is { IsDestroyed: false } loader) loader.ShowToast(message);
        else CommonUtil.ShowToast(message);
    }

    /// <summary>A reply's message where there is one: a refusal the forms name no text for still tells the player why.</summary>
    static void ToastIfAny(string? message)
    {
        if (!string.IsNullOrWhiteSpace(message)) LoaderToast(message);
    }

    /// <summary>Pictures reach the log only as their size.</summary>
    static long PictureBytes(string base64) => base64.Length / 4L * 3 - base64.Count(c => c == '=');
}
