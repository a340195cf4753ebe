using Vantora.Foundation;

namespace Vantora.Rummy;

/// <summary>What the table lists share: their requests outside the REST service and the direct scene opening.</summary>
public static class TableLists
{
    /// <summary>Opens a table's scene through the content loader without the loading window; a table this build lacks says so.</summary>
    public static void OpenDirectly(string address)
    {
        if (!Rondel.SceneLoader.Opens(address))
        {
            Rondel.SceneLoader.ShowComingSoon();
            return;
        }
        Rondel.SceneLoader.Content.LoadSceneAsync(address).AllowSceneActivation = true;
    }
}
