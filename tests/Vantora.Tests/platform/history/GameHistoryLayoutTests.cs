/*
 * Builds the game history panel in a bare scene and checks its tabs, its row template and how it
 * reacts to gaps in its setup. Open registers the resources, loads the scene with the panel
 * hidden, lets a test tamper with it, and only then shows it. Showing the panel adds three cloned
 * tabs and opens the first one. The results are read from the panel's public fields and from log
 * lines marked [History].
 */
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.History;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Platform.History;

/// <summary>The panel on its own, with no server: the layout's contract, the two warnings and an unknown tab.</summary>
[Collection("Runtime")]
public sealed class GameHistoryLayoutTests : AppTestBase
{
    /// <summary>
    /// The callback runs after the panel is built and before it is shown. That is the moment to
    /// remove a tab or an icon, because the clones are added when the panel becomes active.
    /// </summary>
    GameHistory Open(Action<GameHistory>? beforeShowing = null)
    {
        VantoraApp.RegisterResources();
        // Nothing listens there: every request fails, and the admin host's handlings end silently.
        Configuration.Use(Vantora.Tests.Foundation.Net.NetTestSettings.For("http://127.0.0.1:9/", "http://127.0.0.1:9", Vantora.Tests.Foundation.Net.NetTestSettings.WrongKey));
        GameHistory? history = null;
        Host.Runtime.Scenes.Register("HistoryOnly", _ =>
        {
            var canvas = Ui.Canvas("Canvas");
            var popups = new SceneObject("Popups", canvas);
            Ui.Rect(popups).Stretch();
            history = GameHistoryScene.Build(popups);
        });
        // The registered builder assigns history while the scene loads, so the variable is set
        // only after this call and the steps that follow.
        Host.LoadScene("HistoryOnly");
        Host.Steps(2);
        beforeShowing?.Invoke(history!);
        history!.Object.SetActive(true);
        Host.Steps(2);
        return history;
    }

    List<string> Warnings()
    {
        // The list is locked because log lines can be added from other threads, and ToList copies
        // the matches before the lock is released.
        lock (LogLines) return LogLines.Where(l => l.Contains("[History]", StringComparison.Ordinal)).ToList();
    }

    [Fact]
    public void The_layout_holds_the_fields_the_tabs_in_table_order_and_a_row_template_of_five_children()
    {
        var history = Open();
        var names = history.m_allChild.Select(t => t.Name).ToList();
        // In the list the clones stand at the end, whatever their place in the bar, so an index
        // into m_allChild is not a position on screen.
        Assert.Equal(HistoryTabs.All.Where(t => t.Host == HistoryHost.Admin).Select(t => t.Name).Concat(["three_dice", "triple_fun", "fun_target"]), names);
        // In the bar the clones follow jhandi munda.
        var layout = HistoryTabs.All.Where(t => t.Host == HistoryHost.Admin).Select(t => t.Name).ToList();
        // Inserting after the index of jhandi_munda rebuilds the bar's order: the table's order
        // with the three clones in the middle.
        layout.InsertRange(layout.IndexOf("jhandi_munda") + 1, ["three_dice", "triple_fun", "fun_target"]);
        Assert.Equal(layout, history.m_allChild[0].Parent!.Children.Select(c => c.Name));
        Assert.All(history.m_allChild, tab =>
        {
            Assert.NotNull(tab.GetComponent<Button>());
            Assert.NotNull(tab.GetChild(0).GetComponent<Image>());
            Assert.All(tab.GetChild(0).Children, part => Assert.NotNull(part.GetComponent<Image>()));
        });
        // Code that fills a row reaches its parts by index: child 0 carries no label and children
        // 1 to 4 do. Reordering the template's children would put values in the wrong place.
        var template = history.historyPrefab!;
        Assert.True(template.ChildCount >= 5);
        Assert.Null(template.GetChild(0).GetComponent<TextLabel>());
        Assert.All(Enumerable.Range(1, 4), i => Assert.NotNull(template.GetChild(i).GetComponent<TextLabel>()));
        Assert.False(template.ActiveSelf);
        // The template lives outside the rows' parent, so it is not one of the rows.
        Assert.NotSame(history.parent, template.Parent);
        Assert.False(history.ColorPreTime!.ActiveSelf);
        Assert.Equal("Bet", history.bettext!.Text);
        // The andar bahar requests fail and end silently, under their title.
        Assert.Equal("Andar Bahar", history.GameTitle!.Text);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_tab_not_in_the_table_starts_nothing_and_keeps_the_header()
    {
        var history = Open();
        // Opening this tab first changes the header from "Bet" to "Game ID", so a header that was
        // kept can be told from one that was reset.
        history.ClickButton(history.m_allChild.Single(t => t.Name == "point_rummy"));
        Assert.Equal("Game ID", history.bettext!.Text);
        // The copy has all the parts a tab needs, and only its name is unknown to the table.
        var stranger = SceneObject.Instantiate(history.m_allChild[0], history.m_allChild[0].Parent);
        stranger.Name = "aviator";
        history.m_allChild.Add(stranger);
        var requests = history.LatestRequest;
        history.ClickButton(stranger);
        // An unchanged number means that the click began no request. The title is emptied all the
        // same, while the header stays.
        Assert.Equal(requests, history.LatestRequest);
        Assert.Equal("", history.GameTitle!.Text);
        Assert.Equal("Game ID", history.bettext.Text);
        lock (LogLines) Assert.Contains(LogLines, l => l.EndsWith("Working Game Name::aviator", StringComparison.Ordinal));
        // It still looks selected, as any tab would.
        Assert.Equal(1.05f, stranger.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Without_the_jhandi_munda_tab_no_clone_is_made()
    {
        var history = Open(h =>
        {
            var jhandi = h.m_allChild.Single(t => t.Name == "jhandi_munda");
            h.m_allChild.Remove(jhandi);
        });
        Assert.Equal(["[History] jhandi_munda tab not found; 3 Dice / Triple Fun / Fun Target tabs not added"], Warnings().Select(Tail));
        // The table supplies 21 tabs and one was removed. With clones added the count would have
        // been 23.
        Assert.Equal(20, history.m_allChild.Count);
        Assert.DoesNotContain(history.m_allChild[0].Parent!.Children, c => c.Name is "three_dice" or "triple_fun" or "fun_target");
    }

    [Fact]
    public void A_missing_icon_leaves_out_only_its_tab()
    {
        // This replaces the icon that Open registered earlier, and the null result makes the
        // lookup find nothing.
        var history = Open(_ => Resources.Register("LobbyIcons/triple_fun", () => null));
        Assert.Equal(["[History] icon Resources/LobbyIcons/triple_fun not found; tab 'triple_fun' not added"], Warnings().Select(Tail));
        // The first 21 entries are the table's own tabs, so what remains are the clones.
        Assert.Equal(["three_dice", "fun_target"], history.m_allChild.Skip(21).Select(t => t.Name));
        var bar = history.m_allChild[0].Parent!;
        // The two remaining clones must sit directly after jhandi_munda, with no gap where
        // triple_fun would have been.
        var at = bar.Find("jhandi_munda")!.SiblingIndex;
        Assert.Equal(["three_dice", "fun_target"], new[] { at + 1, at + 2 }.Select(i => bar.GetChild(i).Name));
    }

    /// <summary>A log line without its level.</summary>
    static string Tail(string line) => line[(line.IndexOf(": ", StringComparison.Ordinal) + 2)..];
}
