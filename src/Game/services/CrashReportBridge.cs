/*
 * Forwards static calls to the service held by UsageReporting, so callers need no instance of this
 * class. CrashReportHooks derives from it, calls StartSdk on creation and calls EndAppStartUp when
 * the menu scene loads. The only state kept here is the static start-up flag, which outlives any
 * one component and is shared by both EndAppStartUp overloads.
 */
using TorqueTrails.Engine;

namespace Qel.Torvana.Framework;

/// <summary>
/// Static calls into the crash and usage reporting service's one shared instance, with the few guards the game
/// wants: the end of start-up goes out once per run, and empty view names and breadcrumbs are dropped.
/// </summary>
public class CrashReportBridge : Behaviour
{
    public static bool s_IsEndAppStartup;

    /// <summary>
    /// Looked up anew on each call, so nothing here holds on to an earlier instance.
    /// </summary>
    private static IUsageReportService Service => UsageReporting.Service;

    private static void Log(string line) => UsageReporting.Log?.Log(line);

    public static void StartSdk() => Service.Start(integrationTesting: false);

    public static void EndAppStartUp()
    {
        if (s_IsEndAppStartup) return;
        // Set before the service is called, so a call that throws still counts as sent and is not
        // repeated.
        s_IsEndAppStartup = true;
        Service.EndAppStartUp(null);
    }

    public static void EndAppStartUp(Dictionary<string, string> a_properties)
    {
        // The first overload called wins: after a plain EndAppStartUp(), properties passed here
        // are not sent.
        if (s_IsEndAppStartup) return;
        s_IsEndAppStartup = true;
        Service.EndAppStartUp(a_properties);
    }

    public static void SetUserIdentifier(string a_userIdentifier)
    {
        Log("SetUserIdentifier '" + a_userIdentifier + "'");
        Service.SetUserIdentifier(a_userIdentifier);
    }

    public static void ClearUserIdentifier() => Service.ClearUserIdentifier();

    public static void SetUserPersona(string a_persona) => Service.AddUserPersona(a_persona);

    public static void ClearUserPersona(string a_persona) => Service.RemoveUserPersona(a_persona);

    public static void ClearAllPersona() => Service.RemoveAllPersonas();

    public static void SetUserAsPayer() => Service.SetUserAsPayer(true);

    public static void ClearUserAsPayer() => Service.SetUserAsPayer(false);

    /// <summary>
    /// Shorter overloads pass null for what they lack and false for the screenshot; only the
    /// four-argument form can allow one.
    /// </summary>
    public static void StartMoment(string a_name) => Service.StartMoment(a_name, null, false, null);

    public static void StartMoment(string a_name, string a_identifier) => Service.StartMoment(a_name, a_identifier, false, null);

    public static void StartMoment(string a_name, string a_identifier, Dictionary<string, string> a_properties) =>
        Service.StartMoment(a_name, a_identifier, false, a_properties);

    public static void StartMoment(string a_name, string a_identifier, bool a_allowScreenShot, Dictionary<string, string> a_properties) =>
        Service.StartMoment(a_name, a_identifier, a_allowScreenShot, a_properties);

    public static void EndMoment(string a_name) => Service.EndMoment(a_name, null, null);

    public static void EndMoment(string a_name, string a_identifier) => Service.EndMoment(a_name, a_identifier, null);

    public static void EndMoment(string a_name, string a_identifier, Dictionary<string, string> a_properties) =>
        Service.EndMoment(a_name, a_identifier, a_properties);

    public static void StartView(string a_name)
    {
        // Checked before logging, so a dropped name leaves no log line either; a name of spaces
        // still passes.
        if (string.IsNullOrEmpty(a_name)) return;
        Log("StartView '" + a_name + "'");
        Service.StartView(a_name);
    }

    public static void EndView(string a_name)
    {
        if (string.IsNullOrEmpty(a_name)) return;
        Log("EndView '" + a_name + "'");
        Service.EndView(a_name);
    }

    public static void LogBreadcrumb(string a_message)
    {
        // CrashReportHooks.LogButtonClick adds quotes and a comma, so even two empty names arrive
        // as "", "" and pass this check.
        if (string.IsNullOrEmpty(a_message)) return;
        Log(a_message);
        Service.Breadcrumb(a_message);
    }
}
