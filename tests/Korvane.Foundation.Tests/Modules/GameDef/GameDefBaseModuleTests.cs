/*
 * Exercises a definition module that loads text assets by label, builds one TestDef from them and
 * offers that object's fields to other modules by their type. xUnit makes a new instance of the
 * class for each test, so the catalogue and harness fields start fresh and a test may add assets
 * without affecting the others. The tests cover a request made during another module's install,
 * the exactness of the type match, and a definition that cannot be parsed.
 */
using Korvane.Collections;
using Korvane.Foundation.Tests.Install;
using Korvane.Foundation.Tests.Support;
using Korvane.Install;
using Korvane.Platform.Assets;
using Xunit;

namespace Korvane.Foundation.Tests.Modules.GameDef;

public sealed class GameDefBaseModuleTests
{
    /// <summary>
    /// Iron carries another label and must not show up in the result, since the module loads by
    /// "Configs" alone.
    /// </summary>
    private readonly InMemoryAssetCatalogue assets = new InMemoryAssetCatalogue()
        .AddText("Configs/minerals/stone", "3", "Configs")
        .AddText("Configs/minerals/gold", "7", "Configs")
        .AddText("Other/minerals/iron", "1", "Other");

    private readonly InstallHarness harness = new();

    private Task Install(params IScriptableModule[] modules) => FrameLoopRunner.Run(() => harness.Install(modules));

    [Fact]
    public async Task A_collection_asked_for_by_type_installs_the_module_and_is_its_first_field_of_that_type()
    {
        var defModule = new TestDefModule(assets);
        LookupCollection<MineralDef>? asked = null;
        // Starts at -1 so that a consumer whose callback did not run can be told apart from a
        // count of zero queries.
        var queriesBeforeAnyInstall = -1;
        var consumer = new TestModule("consumer", ScriptableModulePriority.EARLY)
        {
            OnInstall = async r =>
            {
                // Counted before the request on the next line, so the 1 expected below is a query
                // already made ahead of it and not one that it caused.
                queriesBeforeAnyInstall = assets.Queries.Count;
                asked = await r.Get<LookupCollection<MineralDef>>();
            },
        };

        await Install(defModule, consumer);

        Assert.Equal(100, defModule.Priority);
        Assert.Equal("Configs", defModule.configsLabel);
        Assert.Equal(1, queriesBeforeAnyInstall);
        var def = harness.Get<TestDef>();
        Assert.Same(def.Minerals, asked);
        // The key is the last part of the asset path and the power is the parsed text:
        // "Configs/minerals/stone" holding "3" becomes ("stone", 3). Catalogue order is kept.
        Assert.Equal(new[] { ("stone", 3), ("gold", 7) }, asked!.Items.Select(m => (m.Key, m.Power)));
        Assert.Equal(1, defModule.Created);
    }

    [Theory]
    [InlineData(typeof(List<string>))]
    [InlineData(typeof(IEnumerable<string>))]
    [InlineData(typeof(LookupCollection<CurrencyDef>))]
    public async Task Only_exact_field_types_are_offered_and_a_null_first_field_offers_nothing(Type requested)
    {
        // Currencies (null) stands before MoreCurrencies: the second field of that type is never reached.
        await Install(new TestDefModule(assets));

        // The tag list resolves under its own type, while the theory's list and sequence types of
        // strings do not: neither base types nor interfaces of a field are offered.
        Assert.Equal(new[] { "t" }, harness.Get<TagList>());
        Assert.ThrowsAny<Exception>(() => harness.Container.Get(requested));
    }

    [Fact]
    public async Task A_failing_definition_build_fails_the_install()
    {
        assets.AddText("Configs/minerals/broken", "not a number", "Configs");

        // ThrowsAsync accepts only the exact type, so the parse error has to arrive unwrapped
        // through the installer.
        await Assert.ThrowsAsync<FormatException>(() => Install(new TestDefModule(assets)));
    }
}
