/*
 * Checks that the static CrashReportBridge passes its calls on to the usage report service and
 * writes to the debug log only for some of them. The constructor puts a RecordingReporter and a
 * fresh DebugLog into the static UsageReporting, the test calls the bridge, and the recorded text
 * is compared with the expected text. Service, log and the s_IsEndAppStartup flag are shared by
 * the whole process, so Dispose puts neutral values back after a case.
 */
using Qel.Torvana;
using Qel.Torvana.Framework;
using TorqueTrails.Engine;
using TorqueTrails.Game.Tests.Promo;

namespace TorqueTrails.Game.Tests.Services;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other. That matters here
/// because these tests swap static state that other classes in the collection swap too.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class CrashReportBridgeTests : IDisposable
{
    private readonly RecordingReporter _service = new();
    private readonly DebugLog _log = new();

    public CrashReportBridgeTests()
    {
        UsageReporting.Service = _service;
        UsageReporting.Log = _log;
        // The flag outlives a test, and once it is set the bridge drops further end-of-start-up
        // calls. Without this reset a case could see no call at all.
        CrashReportBridge.s_IsEndAppStartup = false;
    }

    public void Dispose()
    {
        UsageReporting.Service = new NullUsageReportService();
        UsageReporting.Log = null;
        CrashReportBridge.s_IsEndAppStartup = false;
    }

    /// <summary>
    /// In the first row the call without properties comes first, so "null" is reported and the
    /// later dictionary is dropped. In the second row the dictionary comes first and wins. Either
    /// way three or four calls leave one record.
    /// </summary>
    [Theory]
    [InlineData(false, "EndAppStartUp(null)")]
    [InlineData(true, "EndAppStartUp({scene=Menu})")]
    public void The_end_of_start_up_reaches_the_service_once_whichever_overload_comes_first(bool propertiesFirst, string reported)
    {
        var props = new Dictionary<string, string> { ["scene"] = "Menu" };
        if (propertiesFirst) CrashReportBridge.EndAppStartUp(props);
        CrashReportBridge.EndAppStartUp();
        CrashReportBridge.EndAppStartUp(props);
        CrashReportBridge.EndAppStartUp();
        Assert.Equal([reported], _service.Calls);
        Assert.True(CrashReportBridge.s_IsEndAppStartup);
    }

    [Fact]
    public void Empty_view_names_and_breadcrumbs_are_dropped_without_a_trace()
    {
        CrashReportBridge.StartView("");
        CrashReportBridge.StartView(null!);
        CrashReportBridge.EndView(null!);
        CrashReportBridge.EndView("");
        CrashReportBridge.LogBreadcrumb("");
        CrashReportBridge.LogBreadcrumb(null!);
        Assert.Empty(_service.Calls);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The columns are a label, the call, the text RecordingReporter makes of it, and the expected
    /// log line, where null means no line. The shorter StartMoment and EndMoment overloads must
    /// fill the gaps with a null identifier, False for the screenshot and null properties.
    /// </summary>
    public static TheoryData<string, Action, string, string?> Operations => new()
    {
        { "start", CrashReportBridge.StartSdk, "Start(False)", null },
        { "view start", () => CrashReportBridge.StartView("Home"), "StartView(Home)", "StartView 'Home'" },
        { "view end", () => CrashReportBridge.EndView("Home"), "EndView(Home)", "EndView 'Home'" },
        { "breadcrumb", () => CrashReportBridge.LogBreadcrumb("went home"), "Breadcrumb(went home)", "went home" },
        { "button", () => CrashReportHooks.LogButtonClick("Play", "Home"), "Breadcrumb(\"Play\", \"Home\")", "\"Play\", \"Home\"" },
        { "user", () => CrashReportBridge.SetUserIdentifier("u-7"), "SetUserIdentifier(u-7)", "SetUserIdentifier 'u-7'" },
        { "user clear", CrashReportBridge.ClearUserIdentifier, "ClearUserIdentifier()", null },
        { "persona", () => CrashReportBridge.SetUserPersona("rider"), "AddUserPersona(rider)", null },
        { "persona clear", () => CrashReportBridge.ClearUserPersona("rider"), "RemoveUserPersona(rider)", null },
        { "personas", CrashReportBridge.ClearAllPersona, "RemoveAllPersonas()", null },
        { "payer", CrashReportBridge.SetUserAsPayer, "SetUserAsPayer(True)", null },
        { "payer clear", CrashReportBridge.ClearUserAsPayer, "SetUserAsPayer(False)", null },
        { "moment 1", () => CrashReportBridge.StartMoment("ride"), "StartMoment(ride,null,False,null)", null },
        { "moment 2", () => CrashReportBridge.StartMoment("ride", "L3"), "StartMoment(ride,L3,False,null)", null },
        { "moment 3", () => CrashReportBridge.StartMoment("ride", "L3", new Dictionary<string, string> { ["lives"] = "2" }), "StartMoment(ride,L3,False,{lives=2})", null },
        { "moment 4", () => CrashReportBridge.StartMoment("ride", "L3", true, new Dictionary<string, string> { ["lives"] = "2" }), "StartMoment(ride,L3,True,{lives=2})", null },
        { "moment end 1", () => CrashReportBridge.EndMoment("ride"), "EndMoment(ride,null,null)", null },
        { "moment end 2", () => CrashReportBridge.EndMoment("ride", "L3"), "EndMoment(ride,L3,null)", null },
        { "moment end 3", () => CrashReportBridge.EndMoment("ride", "L3", new Dictionary<string, string> { ["stars"] = "3" }), "EndMoment(ride,L3,{stars=3})", null },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_forwards_one_call_and_logs_only_where_it_should(string what, Action call, string forwarded, string? logged)
    {
        call();
        // The label and the recorded calls go into the failure message, since the Action in a row
        // does not say which operation failed. The sequence must hold exactly one entry, so a
        // doubled call fails as well.
        Assert.True(_service.Calls.SequenceEqual([forwarded]), what + ": " + string.Join(" | ", _service.Calls));
        Assert.Equal(logged == null ? [] : [logged], _log.Texts);
    }
}
