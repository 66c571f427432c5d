/*
 * Boots the harness with the dummy advertising and milestone modules, then shows one rewarded ad
 * and checks that the milestone is marked as sent and reported once. The module files come from
 * the repository content, so editing that JSON can break this test, while the milestone definition
 * is supplied here. The checks follow the order of play: installation, the state left by start-up,
 * then the effects of the flow.
 */
using Korvane.AdAchievements;
using Korvane.Advertising;
using Korvane.Collections;
using Korvane.DirtyDataEditor;
using Korvane.Foundation.Tests.Boot;
using Korvane.Install;
using Korvane.Modules.Advertising.Dummy;
using Xunit;

namespace Korvane.Foundation.Tests.Advertising;

public sealed class AdvertisingBootTests
{
    [Fact]
    public async Task The_content_modules_install_the_dummy_provider_and_the_milestones_that_a_rewarded_ad_reaches()
    {
        // The threshold is one impression, so the single showing below is enough to reach it.
        var defs = new LookupCollection<AdAchievementDef>(
            DirtyDataParser.ParseList<AdAchievementDef>("""[{key: "first_ad", achievement_type: "Impressions", impressions: 1, parameter_value: "1"}]"""),
            d => d.key);
        using var h = new BootHarness(b =>
        {
            b.Catalogue.Add("Modules/AdAchievementDefs", ScriptableModuleFactory.Service(defs), ModuleAssetReader.Label);
            foreach (var module in new[] { "DummyAdvertising", "AdAchievements" })
            {
                b.Catalogue.AddText("Modules/" + module, File.ReadAllText(Path.Combine(RepositoryContent.Folder, "modules", module + ".json")), ModuleAssetReader.Label);
            }
        });
        h.Start().RunBoot();
        Assert.True(h.Boot.IsStarted, string.Join("\n", h.Logs.Errors));
        Assert.IsType<DummyAdvertising>(h.App.Container.Get(typeof(IAdvertising)));
        h.Tick();
        Assert.True(h.World.TryGetExistingSystem(typeof(AdAchievementSystem), out _), "no system");
        Assert.Contains(h.World.SystemsGroups, g => g.Value.Systems.Any(s => s is AdAchievementSystem));

        // The start-up gave the definition its record, and reported the average of no impressions as 0.
        var record = ((UdAdAchievementsRepo)h.App.Container.Get(typeof(UdAdAchievementsRepo))).Get("first_ad");
        // The same record object is read again after the flow, so this check proves that the
        // showing caused the change.
        Assert.False(record.WasSent.Value);
        Assert.Equal(0, ((EcpmProfileAnalyticsEvent)Assert.Single(h.Script.Analytics.EventsNamed("adEcpmProfile")).SourceEvent).Ecpm);

        var watched = h.App.InitiateFlow<ShowRewardedAdFlow, bool>(new ShowRewardedAdFlow("chest"), true);
        h.Tick(4);

        // Completion is asserted before the await, since nothing ticks the loop during an await
        // and an unfinished flow would hang the test instead of failing it.
        Assert.True(watched.IsCompleted);
        Assert.True(await watched);
        Assert.True(record.WasSent.Value);
        Assert.Equal(["impressionAchivements"], h.Script.Analytics.EventsNamed("impressionAchivements").Select(e => e.Name));
        Assert.Empty(h.Logs.Errors);
    }
}
