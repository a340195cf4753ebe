using Vantora.Engine;
using Vantora.Foundation;

namespace Vantora.Platform.Lobby;

/// <summary>
/// The lobby with one of the profile's panels open, to look at in a screenshot: "ProfileForms" shows the profile
/// panel, "ProfileForms.Avatar", ".Bank", ".Crypto" and ".KYC" the pop-ups it opens.
/// </summary>
public static class ProfileFormsShowcase
{
    public const string Name = "ProfileForms";
    static readonly string[] Panels = ["", "Avatar", "Bank", "Crypto", "KYC"];

    public static void Register(Runtime runtime)
    {
        foreach (var panel in Panels)
        {
            var shown = panel;
            runtime.Scenes.Register(panel.Length == 0 ? Name : Name + "." + panel, scene =>
            {
                HomePageScene.Build(scene);
                new SceneObject("Showcase").AddComponent<Opener>().panel = shown;
            });
        }
    }

    sealed class Opener : Component
    {
        public string panel = "";

        protected override void Awake()
        {
            // The welcome banner would cover the panel.
            if (ImageUtil.Instance is { } images) images.bannerloaded = true;
            // The lobby's refresh and pre-fill come first.
            Invoke(Open, 2.5f);
        }

        void Open()
        {
            var profile = Runtime.Current.Scenes.FindAll<Profile>(includeInactive: true).FirstOrDefault();
            if (profile?.ProfilePopup is null) return;
            profile.PopUpPanelOpen(profile.ProfilePopup);
            switch (panel)
            {
                case "Avatar": profile.OnClickAvatar(); break;
                case "Bank": Open(profile, "Bank & Crypto", 0); break;
                case "Crypto": Open(profile, "Bank & Crypto", 1); break;
                case "KYC": Open(profile, "KYC", -1); break;
            }
        }

        static void Open(Profile profile, string name, int tab)
        {
            var popup = SceneObject.Find("Popups")?.Children.FirstOrDefault(c => c.Name == name);
            if (popup is null) return;
            if (tab >= 0) profile.SwitchBankAndCrypto(tab);
            profile.PopUpPanelOpen(popup);
        }
    }
}
