using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.Rewards;

/// <summary>
/// The advert consent host on the menu's consent place: the prompt's YES and NO answer through the host
/// and then put the prompt away. The place survives scene loads with its host; a later copy removes itself.
/// </summary>
public static class ConsentDialog
{
    public const string PromptName = "ConsentPrompt";
    public const string AcceptButton = "ConsentAcceptButton";
    public const string DenyButton = "ConsentDenyButton";

    public static AdConsentHost Attach(SceneObject place)
    {
        var host = place.AddComponent<AdConsentHost>();
        var prompt = place.Transform.FindDeep(PromptName)?.SceneObject;
        host.concentPromptObj = prompt;
        Bind(place, AcceptButton, host, prompt, AdConsentHost.GDPRConsent.Accept);
        Bind(place, DenyButton, host, prompt, AdConsentHost.GDPRConsent.Deny);
        place.Scene.CreateObject("chart_Ads").AddComponent<chart_Ads>();
        return host;
    }

    private static void Bind(SceneObject place, string name, AdConsentHost host, SceneObject? prompt, AdConsentHost.GDPRConsent answer)
    {
        var button = place.Transform.FindDeep(name)?.SceneObject.GetComponent<Button>();
        if (button == null) return;
        button.OnClick += () =>
        {
            host.SetGameConsent((int)answer);
            prompt?.SetActive(false);
        };
    }
}
