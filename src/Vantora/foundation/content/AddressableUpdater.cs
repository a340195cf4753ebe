using System.Collections;
using Rondel;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;

namespace Vantora.Foundation;

/// <summary>Refreshes the content catalogue when its scene starts, so size checks see what the server offers now.</summary>
public sealed class AddressableUpdater : Component
{
    protected override void Start() => StartRoutine(Refresh());

    IEnumerator Refresh()
    {
        var content = SceneLoader.Content;
        Task<IReadOnlyList<string>> check;
        try { check = content.CheckForCatalogUpdates(); }
        catch (Exception) { yield break; }
        yield return check;
        // Failures are ignored: the catalogue in use stays, and the next start tries again.
        _ = check.Exception;
        if (!check.IsCompletedSuccessfully || check.Result.Count == 0) yield break;

        Task<IReadOnlyList<string>> update;
        try { update = content.UpdateCatalogs(check.Result); }
        catch (Exception) { yield break; }
        yield return update;
        _ = update.Exception;
        if (update.IsCompletedSuccessfully) Log.Debug("Content catalogues updated: " + string.Join(", ", update.Result));
    }
}
