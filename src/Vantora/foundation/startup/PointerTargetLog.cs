using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Input;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

/// <summary>
/// Off unless the "LogPointerTargets" setting is true: writes, at debug level, where on the screen each control and
/// pickable object is ("target PATH at X,Y", "target PATH gone", "scene NAME opened") whenever that changes, so that a driver outside the
/// process (a window test moving the real mouse) can find what to press. It changes nothing on the screen.
/// </summary>
public sealed class PointerTargetLog : Component
{
    public const string SettingName = "LogPointerTargets";
    /// <summary>Frames between two looks: often enough to follow a screen, rare enough to cost nothing.</summary>
    const int Every = 10;

    readonly Dictionary<string, (int X, int Y)> _shown = new();
    int _frames;

    public static void InstallIf(Microsoft.Extensions.Configuration.IConfiguration settings)
    {
        if (!bool.TryParse(settings[SettingName], out var on) || !on) return;
        var o = new SceneObject(nameof(PointerTargetLog));
        SceneObject.KeepAcrossLoads(o);
        o.AddComponent<PointerTargetLog>();
    }

    protected override void Awake() => Runtime.Current.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDestroy() => Runtime.Current.Scenes.SceneLoaded -= OnSceneLoaded;

    static void OnSceneLoaded(Scene scene) => Log.Debug($"scene {scene.Name} opened");

    protected override void LateUpdate()
    {
        if (++_frames % Every != 0) return;
        var seen = new HashSet<string>();
        var runtime = Runtime.Current;
        foreach (var scene in runtime.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                foreach (var o in root.SelfAndDescendants())
                {
                    if (!o.ActiveInHierarchy || o.IsDestroyed || CenterOf(runtime, o) is not { } at) continue;
                    // Objects of the same path (two cards of one code) are told apart by their order: "rs10#2".
                    var path = o.Path;
                    for (var n = 2; !seen.Add(path); n++) path = o.Path + "#" + n;
                    var point = ((int)MathF.Round(at.X), (int)MathF.Round(at.Y));
                    if (_shown.TryGetValue(path, out var last) && last == point) continue;
                    _shown[path] = point;
                    Log.Debug(string.Create(CultureInfo.InvariantCulture, $"target {path} at {point.Item1},{point.Item2}"));
                }
        foreach (var path in _shown.Keys.Where(p => !seen.Contains(p)).ToList())
        {
            _shown.Remove(path);
            Log.Debug($"target {path} gone");
        }
    }

    /// <summary>The middle of what takes the pointer: a collider, or the rectangle of a control.</summary>
    static Vector2? CenterOf(Runtime runtime, SceneObject o)
    {
        if (o.GetComponent<Collider>() is { Enabled: true } collider) return runtime.LocalToScreen(o, collider.LocalCenter);
        if (o.GetComponent<Selectable>() is null || o.GetComponent<UIRect>() is not { } rect) return null;
        var r = rect.LocalRect;
        return runtime.LocalToScreen(o, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }
}
