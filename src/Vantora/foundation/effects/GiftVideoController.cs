/*
 * Plays gift clips on a layer that fades in and out. PlayGift shows the layer, points the player
 * at the address and asks it to prepare; playback starts only in OnPrepared, once FitTexture has
 * given the player and both images a texture of the clip's size. At the end of a clip that does
 * not loop, OnClipEnded tells the listeners and hides the layer, which deactivates the object
 * after the fade. Awake hooks up the player and OnDestroy undoes that.
 */
using System.Collections;
using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Engine.Video;

namespace Vantora.Foundation;

/// <summary>
/// A full-screen gift layer: a video drawn into a texture shown by two images (the clip and a soft glow copy),
/// faded in and out through a canvas group, with optional feathering of the images' top and bottom edges.
/// </summary>
public sealed class GiftVideoController : Component
{
    public const string TextureNameFormat = "GiftVideoRT_{0}x{1}";
    const float GlowFeatherFactor = 1.5f;

    /// <summary>
    /// The reset reads DefaultAssetFolder again when it runs, so a folder set through AssetFolder
    /// is dropped in favour of the audio root of that moment.
    /// </summary>
    static GiftVideoController() => Runtime.RegisterStaticReset(() => AssetFolder = DefaultAssetFolder);

    // The app's read-only asset folder, where the sounds are too.
    static string DefaultAssetFolder => Vantora.Engine.Audio.AssetFolder.Root;

    /// <summary>The app's read-only asset folder the demo clip is read from.</summary>
    public static string AssetFolder { get; set; } = DefaultAssetFolder;

    public VideoPlayer? videoPlayer;
    /// <summary>
    /// Starts as the texture assigned from outside, if any, and is replaced by FitTexture when a
    /// clip has another size.
    /// </summary>
    public Texture? renderTexture;
    public bool loopGift = true;
    public Image? giftVideoImage;
    public Image? giftGlowImage;
    public AspectRatioFitter? giftVideoAspectFitter;
    public AspectRatioFitter? giftGlowAspectFitter;
    public CanvasGroup? canvasGroup;
    public float fadeDuration = 0.25f;
    public string demoStreamingAssetsPath = "GiftEffects/CarGiftDemo.mp4";
    public bool autoPlayDemoOnStart;
    public event Action? OnGiftFinished;
    /// <summary>
    /// Holds only a texture made by FitTexture. One assigned to renderTexture from outside never
    /// gets here, so this class does not release it.
    /// </summary>
    Texture? runtimeTexture;

    Routine? _fade;

    /// <summary>The texture this layer made for the clip's size, if any; it is released with the next one or with the layer.</summary>
    public Texture? RuntimeTexture => runtimeTexture;

    protected override void Awake()
    {
        videoPlayer ??= GetComponentInChildren<VideoPlayer>(includeInactive: true);
        if (renderTexture is not null)
        {
            if (videoPlayer is not null) videoPlayer.TargetTexture = renderTexture;
            ShowTexture(renderTexture);
        }
        else
        {
            // An image without a picture would draw a white panel over the screen until the first clip is fitted.
            ShowTexture(null);
        }
        if (videoPlayer is null)
        {
            Log.Warning("[GiftVideoController] No video player found; gifts cannot play.");
            return;
        }
        // Playback has to wait for OnPrepared, which fits the texture first.
        videoPlayer.PlayOnAwake = false;
        videoPlayer.IsLooping = loopGift;
        videoPlayer.EndReached += OnClipEnded;
    }

    protected override void Start()
    {
        if (autoPlayDemoOnStart) PlayGift(DemoAddress(AssetFolder, demoStreamingAssetsPath));
    }

    protected override void OnDestroy()
    {
        if (videoPlayer is not null)
        {
            videoPlayer.EndReached -= OnClipEnded;
            // A clip may still be preparing when the layer goes, so this handler is removed as
            // well.
            videoPlayer.Prepared -= OnPrepared;
        }
        Release(runtimeTexture);
        runtimeTexture = null;
    }

    /// <summary>The asset folder joined with a path inside it, as a file address unless it already is an address.</summary>
    public static string DemoAddress(string assetFolder, string relativePath)
    {
        var joined = Path.Combine(assetFolder, relativePath);
        return joined.Contains("://", StringComparison.Ordinal) ? joined : "file://" + joined;
    }

    public void PlayGift(string videoUrl)
    {
        if (string.IsNullOrEmpty(videoUrl))
        {
            Log.Warning("[GiftVideoController] PlayGift called with an empty URL.");
            return;
        }
        Show();
        if (videoPlayer is null) return;
        videoPlayer.Stop();
        videoPlayer.Url = videoUrl;
        videoPlayer.IsLooping = loopGift;
        // Removing before adding keeps a single subscription when a new gift is requested while
        // the last is still preparing; removing an absent handler does nothing.
        videoPlayer.Prepared -= OnPrepared;
        videoPlayer.Prepared += OnPrepared;
        videoPlayer.Prepare();
    }

    /// <summary>
    /// Does not raise OnGiftFinished, which is for clips that reach their end.
    /// </summary>
    public void StopGift()
    {
        videoPlayer?.Stop();
        Hide();
    }

    public void Show()
    {
        // Must come before Fade, which jumps straight to the end alpha while the object is
        // inactive.
        Object.SetActive(true);
        if (canvasGroup is not null) Fade(1f, null);
    }

    public void Hide()
    {
        if (canvasGroup is not null) Fade(0f, () => Object.SetActive(false));
        else Object.SetActive(false);
    }

    /// <summary>
    /// The glow gets 1.5 times the feather of the clip, so 0.1 on the video is 0.15 on the glow. An
    /// image without a material is skipped.
    /// </summary>
    public void SetFeatherParams(float topFeather, float bottomFeather)
    {
        if (giftVideoImage?.Material is { } video)
        {
            video.SetFloat(Material.TopFeather, topFeather);
            video.SetFloat(Material.BottomFeather, bottomFeather);
        }
        if (giftGlowImage?.Material is { } glow)
        {
            glow.SetFloat(Material.TopFeather, topFeather * GlowFeatherFactor);
            glow.SetFloat(Material.BottomFeather, bottomFeather * GlowFeatherFactor);
        }
    }

    void OnPrepared(VideoPlayer player)
    {
        player.Prepared -= OnPrepared;
        FitTexture(player.Width, player.Height);
        player.Play();
    }

    void FitTexture(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Warning($"[GiftVideoController] The clip reports a size of {width}x{height}; keeping the current texture.");
            return;
        }
        // A clip of the same size as the current texture reuses it; only the aspect ratio is set
        // again.
        if (renderTexture is null || renderTexture.Width != width || renderTexture.Height != height)
        {
            var texture = new Texture(new ImageData(width, height, new byte[width * height * 4]),
                string.Format(CultureInfo.InvariantCulture, TextureNameFormat, width, height));
            // The player and the images move to the new texture before the old one is released, so
            // neither is left on a disposed upload.
            if (videoPlayer is not null) videoPlayer.TargetTexture = texture;
            ShowTexture(texture);
            Release(runtimeTexture);
            runtimeTexture = texture;
            renderTexture = texture;
        }
        // The cast avoids integer division: 1920x1080 gives about 1.78, not 1.
        var ratio = width / (float)height;
        if (giftVideoAspectFitter is not null) giftVideoAspectFitter.aspectRatio = ratio;
        if (giftGlowAspectFitter is not null) giftGlowAspectFitter.aspectRatio = ratio;
    }

    void OnClipEnded(VideoPlayer player)
    {
        if (loopGift) return;
        // A listener that throws is logged here so that the layer is still hidden.
        try { OnGiftFinished?.Invoke(); }
        catch (Exception ex) { Log.Error("[GiftVideoController] A gift-finished listener failed", ex); }
        Hide();
    }

    void ShowTexture(Texture? texture)
    {
        foreach (var image in new[] { giftVideoImage, giftGlowImage })
        {
            if (image is null) continue;
            image.Sprite = texture is null ? null : new Sprite(texture, name: texture.Name);
            image.Enabled = texture is not null;
        }
    }

    static void Release(Texture? texture)
    {
        if (texture is null) return;
        if (texture.NativeHandle is IDisposable upload) upload.Dispose();
        texture.NativeHandle = null;
    }

    void Fade(float target, Action? done)
    {
        // Stopping the earlier fade also drops its callback, so a Show during a fade-out is not
        // followed by the deactivation Hide had queued.
        StopRoutine(_fade);
        _fade = null;
        if (canvasGroup is null) return;
        if (!Object.ActiveInHierarchy)
        {
            // Nothing of an inactive layer is drawn, so it simply takes the end state.
            canvasGroup.Alpha = target;
            done?.Invoke();
            return;
        }
        _fade = StartRoutine(FadeRoutine(canvasGroup, target, done));
    }

    IEnumerator FadeRoutine(CanvasGroup group, float target, Action? done)
    {
        // Starting from the current alpha lets a fade that interrupts another continue without a
        // jump. From 0 to 1 over 0.25 s, the alpha after 0.1 s is 0.4; a duration of zero or less
        // skips the loop and sets the target at once.
        var start = group.Alpha;
        var clock = 0f;
        while (clock < fadeDuration)
        {
            clock += Time.DeltaTime;
            group.Alpha = start + (target - start) * MathF.Min(1f, clock / fadeDuration);
            if (clock >= fadeDuration) break;
            yield return null;
        }
        group.Alpha = target;
        // Cleared before the callback, so a fade started from inside it keeps its own handle.
        _fade = null;
        done?.Invoke();
    }
}
