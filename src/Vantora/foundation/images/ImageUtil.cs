/*
 * Turns picture addresses and picked files into sprites, refusing oversized input before it is
 * decoded. GetSpriteFromURLAsync goes through DownloadOrNull, DownloadImageAsync, ReadCapped and
 * Decode, and any failure on the way comes out as a logged null. OpenGallery asks the Picker for a
 * path, decodes the file with the same Decode, and queues Route on the main thread to show the
 * sprite and store its Base64 text in SpriteManager. Downloads under the profile picture folder
 * are shared through profilePictures.
 */
using System.Net;
using StbImageSharp;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

/// <summary>
/// Downloads pictures and makes sprites of them (avatars and profile pictures cached per address for the run), and
/// runs the gallery pick that feeds the upload forms.
/// </summary>
public sealed class ImageUtil : Component
{
    /// <summary>
    /// 10 x 1024 x 1024 bytes, or 10 MiB. A body of exactly this size is still accepted.
    /// </summary>
    public const int MaxDownloadBytes = 10_485_760;
    /// <summary>Larger pictures are refused before decoding: their pixels alone could take gigabytes.</summary>
    public const int MaxPictureSide = 4096;
    /// <summary>A picked file larger than this is not read at all.</summary>
    public const long MaxPickedFileBytes = 32L * 1024 * 1024;

    public static ImageUtil? _instance;
    public static ImageUtil? Instance => _instance;

    /// <summary>
    /// Holds tasks rather than sprites, so requests for an address that is still downloading await
    /// the same download. Only addresses under the profile picture folder are entered.
    /// </summary>
    public readonly Dictionary<string, Task<Sprite?>> profilePictures = new();
    public bool bannerloaded;
    public bool isGuest;

    /// <summary>The picker the gallery pick uses; the desktop's file dialog unless replaced (tests do).</summary>
    public static IGalleryPicker Picker { get; set; } = new DesktopGalleryPicker();

    static ImageUtil() => Runtime.RegisterStaticReset(() =>
    {
        _instance = null;
        Picker = new DesktopGalleryPicker();
    });

    protected override void Awake()
    {
        if (!Persistent.Claim(ref _instance, this)) return;
    }

    /// <summary>A sprite of the picture at the address, or null when it cannot be had. Never fails.</summary>
    public async Task<Sprite?> GetSpriteFromURLAsync(string? url)
    {
        var profileFolder = Configuration.ProfileImage;
        // ImageAddress.Join returns the bare folder address for an empty file name, so equality
        // here means the player has no picture and nothing is requested.
        if (url == profileFolder)
        {
            Log.Debug("URL NOT Found:");
            return null;
        }
        if (string.IsNullOrEmpty(url)) return null;
        // Addresses outside the profile folder, such as banners, are not cached and are downloaded
        // again on each call.
        if (!url.StartsWith(profileFolder, StringComparison.Ordinal)) return await DownloadOrNull(url);

        // Nothing is awaited between the lookup and the store, so a second caller on the main
        // thread finds the pending task instead of starting another download.
        if (!profilePictures.TryGetValue(url, out var download))
        {
            download = DownloadOrNull(url);
            profilePictures[url] = download;
        }
        // During this await another caller may have removed a failed entry and started a new
        // download. Comparing the stored task with this one leaves such a newer entry alone.
        var sprite = await download;
        // A failed download leaves no entry, so the next request tries again.
        if (sprite is null && profilePictures.TryGetValue(url, out var current) && current == download) profilePictures.Remove(url);
        return sprite;
    }

    /// <summary>
    /// Catches every exception, so a task kept in profilePictures never faults and those awaiting
    /// it see a null sprite instead. The address serves as the name of both texture and sprite.
    /// </summary>
    static async Task<Sprite?> DownloadOrNull(string url)
    {
        try
        {
            var image = await DownloadImageAsync(url);
            var texture = new Texture(image, url);
            Log.Debug("Image loaded successfully.");
            return new Sprite(texture, pivot: new System.Numerics.Vector2(0.5f, 0.5f), name: url);
        }
        catch (Exception ex)
        {
            Log.Error("Error downloading image from " + url + ": " + ex.Message);
            return null;
        }
    }

    /// <summary>GET with at most 10 MiB of body, a size check on the picture's header, and decoding away from the main thread.</summary>
    static async Task<ImageData> DownloadImageAsync(string url)
    {
        HttpResponseMessage response;
        try
        {
            // Returns as soon as the headers are in, leaving the body to ReadCapped. By default
            // the client would first buffer the whole body under its own larger limit of 16 MiB.
            response = await AppHttp.Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            var reason = string.IsNullOrEmpty(ex.Message) ? "Unknown error" : ex.Message;
            Log.Debug("Download failed: " + reason);
            throw new IOException(reason, ex);
        }
        using (response)
        {
            // 304 lies outside the 200 to 299 success range and is admitted by name. Its body must
            // still pass the size limit and Decode like any other.
            var ok = response.IsSuccessStatusCode || response.StatusCode == HttpStatusCode.NotModified;
            if (!ok)
            {
                var reason = string.IsNullOrEmpty(response.ReasonPhrase) ? "Unknown error" : response.ReasonPhrase;
                Log.Debug("Download failed: " + reason);
                throw new IOException(reason);
            }
            var bytes = await ReadCapped(response);
            Log.Debug("Image data received. Processing...");
            try
            {
                // Decoding is heavy work, so it runs on the thread pool and does not hold up a
                // frame. The texture is created afterwards in DownloadOrNull, not inside this
                // task.
                return await Task.Run(() => Decode(bytes));
            }
            catch (Exception ex)
            {
                Log.Debug("Error processing image: " + ex.Message);
                throw;
            }
        }
    }

    static async Task<byte[]> ReadCapped(HttpResponseMessage response)
    {
        // Refuses early when the server declares too large a body. A missing length is null, the
        // comparison is then false, and the count in the loop below decides.
        if (response.Content.Headers.ContentLength > MaxDownloadBytes)
            throw new IOException($"The picture is larger than {MaxDownloadBytes} bytes.");
        await using var stream = await response.Content.ReadAsStreamAsync();
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk)) > 0)
        {
            // Checked before the write, so the buffer never grows past the limit. With 10,480,000
            // bytes held and 8,000 just read, the sum of 10,488,000 exceeds 10,485,760 and the
            // download stops. The count is of bytes after decompression, which a declared length
            // may not show.
            if (buffer.Length + read > MaxDownloadBytes) throw new IOException($"The picture is larger than {MaxDownloadBytes} bytes.");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>Decodes a picture after checking the size its header declares.</summary>
    public static ImageData Decode(byte[] bytes)
    {
        // Stays null both when the header is not recognised and when reading it throws, so the two
        // cases end in the same exception below.
        ImageInfo? info = null;
        try
        {
            using var probe = new MemoryStream(bytes, writable: false);
            info = ImageInfo.FromStream(probe);
        }
        catch (Exception)
        {
            // Falls through to the common failure below.
        }
        if (info is not { } header) throw new InvalidDataException("Failed to load texture from image data.");
        // A picture of 4096 x 4096 passes and 4097 on either side does not. At four bytes a pixel
        // the largest accepted picture takes 64 MiB.
        if (header.Width <= 0 || header.Height <= 0 || header.Width > MaxPictureSide || header.Height > MaxPictureSide)
            throw new InvalidDataException($"Failed to load texture from image data. ({header.Width} x {header.Height} is too large)");
        // A valid header does not prove that the pixel data is intact. A null from the decoder
        // becomes an exception, so callers get either an image or a failure.
        return ImageData.TryDecode(bytes) ?? throw new InvalidDataException("Failed to load texture from image data.");
    }

    // --- gallery ----------------------------------------------------------------------------------

    /// <summary>Lets the player pick one picture and routes it to the upload slot named by the target.</summary>
    public async void OpenGallery(string target, Image? img, SceneObject? logo_img)
    {
        Log.Debug("Opening gallery to pick an image...");
        GalleryResult result;
        // The method is async void, so its caller cannot catch anything thrown here. Both the pick
        // and the file work therefore sit in try blocks that log and return.
        try
        {
            result = await Picker.PickImageAsync("image/*", "image/*");
        }
        catch (Exception ex)
        {
            Log.Error("Exception during image loading: " + ex.Message);
            return;
        }
        if (!result.PermissionGranted)
        {
            Log.Error("File picker permission denied or not granted.");
            return;
        }
        if (string.IsNullOrEmpty(result.Path))
        {
            Log.Warning("User canceled image selection or no valid image selected.");
            return;
        }
        var path = result.Path;
        if (!File.Exists(path))
        {
            Log.Debug("File does not exist at path: " + path);
            return;
        }
        Sprite sprite;
        string base64;
        try
        {
            // The size is taken from the file system first, so a file over 32 MiB is refused
            // before its bytes are loaded into memory.
            var length = new FileInfo(path).Length;
            if (length > MaxPickedFileBytes) throw new IOException($"the file is larger than {MaxPickedFileBytes} bytes");
            var bytes = await File.ReadAllBytesAsync(path);
            var image = await Task.Run(() => Decode(bytes));
            sprite = new Sprite(new Texture(image, Path.GetFileName(path)), pivot: new System.Numerics.Vector2(0.5f, 0.5f));
            // Encodes the file's bytes as read, not the decoded pixels, so the upload keeps the
            // picture's own format. Base64 makes four characters of three bytes, so the text is
            // about a third longer than the file.
            base64 = GetBase64(bytes);
        }
        catch (Exception ex)
        {
            Log.Error("Exception during image loading: " + ex.Message);
            return;
        }
        // Route changes scene objects and SpriteManager, so it is queued for the main thread and
        // runs at the next frame rather than here.
        MainThreadDispatcher.Enqueue(() => Route(target, sprite, base64, img, logo_img));
    }

    static void Route(string target, Sprite sprite, string base64, Image? img, SceneObject? logo)
    {
        // The form may have been closed while the dialog was open, so a destroyed image is
        // skipped. The Base64 text is still stored below.
        if (img is { IsDestroyed: false }) img.Sprite = sprite;
        // Without a SpriteManager the picture is shown but not kept for upload.
        var store = SpriteManager.Instance;
        void HideLogo() => logo?.SetActive(false);
        // Targets are matched exactly, including case. Each one fills its own Base64 field, and a
        // new upload slot needs a case here as well as a field in SpriteManager that
        // ForgetPlayerPictures clears.
        switch (target)
        {
            case "passbook": if (store is not null) store.base64forimgpassbook = base64; HideLogo(); break;
            // The one target that also keeps the sprite, as the player's profile picture. Like
            // "ticket", it leaves the logo object visible.
            case "profile":
                if (store is not null)
                {
                    store.base64forimgrofile = base64;
                    store.profile_image = sprite;
                }
                break;
            case "ticket": if (store is not null) store.base64forimgeforticket = base64; Log.Debug("ticketImage"); break;
            case "adhar": if (store is not null) store.base64forimgaadhar = base64; HideLogo(); break;
            case "pan": if (store is not null) store.base64forimgpan = base64; HideLogo(); break;
            case "qr": if (store is not null) store.base64forimgcrypto = base64; HideLogo(); break;
            case "manual_ss": if (store is not null) store.base64forimgmanualss = base64; HideLogo(); break;
            case "usdt_screenshort": if (store is not null) store.base64forimgeforusdt = base64; HideLogo(); break;
            case "Agent_ss": if (store is not null) store.base64forAgentSS = base64; HideLogo(); break;
            default:
                // Identity documents must not reach the log: the target and the size are enough to find the fault.
                Log.Error("Unknown image name: " + target + ", Image URL: " + base64.Length + " Base64 characters");
                break;
        }
    }

    public static string GetBase64(byte[] imageBytes) => Convert.ToBase64String(imageBytes);

    /// <summary>Base64 of a texture encoded as PNG, or null when there is none.</summary>
    public static async Task<string?> GetBase64FromTextureAsync(Texture? texture)
    {
        if (texture is null)
        {
            Log.Debug("Texture is null.");
            return null;
        }
        try
        {
            // The PNG is encoded from the texture's stored image on the thread pool. A failure
            // there is logged and returned as null, the same answer as for a missing texture.
            var png = await Task.Run(() => PngWriter.Encode(texture.Image));
            return GetBase64(png);
        }
        catch (Exception ex)
        {
            Log.Error("Error encoding texture: " + ex.Message);
            return null;
        }
    }
}
