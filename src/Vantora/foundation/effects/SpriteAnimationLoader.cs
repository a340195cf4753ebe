using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

/// <summary>
/// Turns the image on its object into a looping frame animation of the atlas sprites named prefix + five-digit
/// index, from <see cref="startIndex"/> to <see cref="endIndex"/>.
/// </summary>
public sealed class SpriteAnimationLoader : Component
{
    public SpriteAtlas? spriteAtlas;
    public string spritePrefix = "Korvane_";
    public int startIndex = 0;
    public int endIndex = 47;
    /// <summary>Seconds per frame.</summary>
    public float frameRate;
    public List<Sprite> animationFrames = new();
    public Image? spriteRenderer;
    public int currentFrame;

    TimerHandle _repeat = TimerHandle.None;
    bool _running;

    public static string FrameName(string prefix, int index) => prefix + index.ToString("D5");

    protected override void Start()
    {
        spriteRenderer = GetComponent<Image>();
        if (spriteAtlas is null)
        {
            Log.Error("Sprite Atlas is not assigned!");
            return;
        }
        for (var i = startIndex; i <= endIndex; i++)
        {
            var name = FrameName(spritePrefix, i);
            var sprite = spriteAtlas.GetSprite(name);
            if (sprite is not null) animationFrames.Add(sprite);
            else Log.Warning("Sprite '" + name + "' not found in Sprite Atlas!");
        }
        if (animationFrames.Count == 0)
        {
            Log.Error("No valid sprites found! Check naming in the Sprite Atlas.");
            return;
        }
        _running = true;
        ShowNextFrame();
        Repeat();
    }

    // The runtime stops the repeat while the object is inactive; an object shown again carries on animating.
    protected override void OnEnable()
    {
        if (_running && !_repeat.IsActive) Repeat();
    }

    void Repeat()
    {
        if (frameRate > 0f) _repeat = InvokeRepeating(ShowNextFrame, frameRate, frameRate);
    }

    void ShowNextFrame()
    {
        if (animationFrames.Count == 0) return;
        if (spriteRenderer is not null) spriteRenderer.Sprite = animationFrames[currentFrame];
        currentFrame = (currentFrame + 1) % animationFrames.Count;
    }
}
