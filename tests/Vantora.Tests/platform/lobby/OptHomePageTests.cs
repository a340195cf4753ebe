/*
 * Checks that OptHomePage, loaded either directly or with progress, moves on to the lobby by
 * itself and leaves the stored link flags untouched.
 */
using Vantora.Engine.Storage;
using Vantora.Platform.Lobby;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Platform.Lobby;

[Collection("Runtime")]
public sealed class OptHomePageTests : AppTestBase
{
    [Theory]
    [InlineData(false)] // the tables' withdraw and add-cash links
    [InlineData(true)] // the sign-in's home button, through the loader that reports progress
    public void The_other_home_page_opens_the_lobby_and_leaves_the_links_flags_stored(bool reportsProgress)
    {
        // The start scene and the lobby get empty builders, so only OptHomePage.Build could change
        // the flags.
        Host.Runtime.Scenes.Register("Start", _ => { });
        Host.Runtime.Scenes.Register(HomePageScene.Name, _ => { });
        Host.Runtime.Scenes.Register(OptHomePage.Name, OptHomePage.Build);
        Host.LoadScene("Start");
        Preferences.SetString("withdraw", "true");
        Preferences.SetString("addcash", "true");
        if (reportsProgress) Host.Runtime.Scenes.LoadAsync(OptHomePage.Name);
        else Host.Runtime.Scenes.Load(OptHomePage.Name);
        // Nothing is clicked here: the page must move on by itself within the limit.
        Host.RunUntil(() => Host.Runtime.Scenes.ActiveScene.Name == HomePageScene.Name, 2f, "the lobby");
        Assert.Equal(("true", "true"), (Preferences.GetString("withdraw"), Preferences.GetString("addcash")));
    }
}
