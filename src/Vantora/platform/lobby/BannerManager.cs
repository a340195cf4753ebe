using Vantora.Engine;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Platform.Lobby;

/// <summary>
/// The lobby's banner strip, and the welcome banner that opens once per app run when the strip is enabled for the
/// first time.
/// </summary>
public sealed class BannerManager : Component
{
    public Image? banner_img;
    public SceneObject? banner_obj;
    /// <summary>One banner tile; it carries an image.</summary>
    public SceneObject? bannerTemplate;
    public SceneObject? bannerparent;
    public List<SceneObject> app_banner = new();

    protected override void Awake() => Build();

    protected override void OnEnable()
    {
        ClearTiles();
        if (ImageUtil.Instance is { bannerloaded: false } images)
        {
            if (banner_obj is not null) PopUpUtil.ButtonClick(banner_obj);
            if (banner_img is not null) banner_img.Sprite = SpriteManager.Instance?.welcome_app_banner;
            images.bannerloaded = true;
        }
        Build();
    }

    void Build()
    {
        ClearTiles();
        if (bannerTemplate is not null && bannerparent is not null && SpriteManager.Instance is { } sprites)
        {
            foreach (var picture in sprites.app_banner)
            {
                var tile = SceneObject.Instantiate(bannerTemplate, bannerparent, worldPositionStays: false);
                tile.SetActive(true);
                if (tile.GetComponent<Image>() is { } image) image.Sprite = picture;
                app_banner.Add(tile);
            }
        }
        Invoke(Delay, 0.2f);
    }

    void ClearTiles()
    {
        foreach (var tile in app_banner) SceneObject.Destroy(tile);
        app_banner.Clear();
    }

    /// <summary>Scrolls the strip back to its start.</summary>
    public void Delay()
    {
        if (bannerparent?.GetComponentInParent<ScrollView>() is { } scroll)
            scroll.NormalizedPosition = scroll.NormalizedPosition with { Y = 0f };
    }
}
