/*
 * Checks the static phase stack that refuses access to models during module install and during
 * model construction or disposal. Each Enter method pushes a phase and returns an entry whose
 * Dispose pops one, and the top phase decides the text of the refusal. The symbol defined here
 * must precede all other code and applies to this file alone: it keeps the check call in
 * CheckedMineralsModel, whereas CurrenciesModel is compiled without it.
 */
#define KORVANE_MODEL_SAFETY_CHECKS
using Korvane.Platform.Reactive;
using Xunit;
using Korvane.Foundation.Tests.Support;

namespace Korvane.Foundation.Tests;

/// <summary>A model compiled with the checks on: its read asks the phase stack.</summary>
public sealed class CheckedMineralsModel : Model
{
    public CheckedMineralsModel(Lifetime lifetime)
        : base(lifetime)
    {
    }

    public int Read()
    {
        // Throws while a phase is open, so the value below is returned only when access is
        // allowed.
        EnsureAccessAllowed();
        return 1;
    }
}

[Collection(ModelSafetyCollection.Name)]
public sealed class ModelSafetyTests : IDisposable
{
    /// <summary>
    /// Resets the static stack before each test, since the tests count its entries; Dispose does
    /// the same so that no phase leaks into the next test.
    /// </summary>
    public ModelSafetyTests() => ModelSafety.Setup();

    public void Dispose() => ModelSafety.Setup();

    [Fact]
    public void Nothing_is_refused_while_no_phase_is_open()
    {
        Assert.False(ModelSafety.TryGetAccessException(new CheckedMineralsModel(Lifetime.Eternal), out var exception));
        Assert.Null(exception);
        Assert.Equal(1, new CheckedMineralsModel(Lifetime.Eternal).Read());
    }

    [Fact]
    public void The_top_phase_names_the_refusal()
    {
        var minerals = new CheckedMineralsModel(Lifetime.Eternal);
        var currencies = new CurrenciesModel(Lifetime.Eternal);

        using (ModelSafety.EnterModulesInstallPhase())
        {
            Assert.Equal("CheckedMineralsModel cannot be accessed during modules install phase", Assert.Throws<ModelAccessNotAllowedException>(() => minerals.Read()).Message);

            using (ModelSafety.EnterModelCtor(typeof(MineralModel)))
            {
                // Returns the refusal as a value instead of throwing, which makes it usable for a
                // model whose own reads are not checked.
                Assert.True(ModelSafety.TryGetAccessException(currencies, out var inCtor));
                Assert.Equal("CurrenciesModel cannot be accessed during execution of ctor of another model (MineralModel)", inCtor.Message);
            }

            using (ModelSafety.EnterModelDispose(typeof(MineralModel)))
            {
                Assert.True(ModelSafety.TryGetAccessException(currencies, out var inDispose));
                Assert.Equal("CurrenciesModel cannot be accessed during execution of Dispose of another model (MineralModel)", inDispose.Message);
            }

            // The failure leaves the stack as it was.
            Assert.Single(ModelSafety.Stack);
        }

        Assert.Empty(ModelSafety.Stack);
    }

    [Fact]
    public void A_model_reading_itself_from_its_own_constructor_phase_is_refused_too()
    {
        var minerals = new CheckedMineralsModel(Lifetime.Eternal);
        // The phase is for the same type as the model, and access is still refused: the check does
        // not exempt a model's own type.
        using (ModelSafety.EnterModelCtor(typeof(CheckedMineralsModel)))
        {
            Assert.Equal(
                "CheckedMineralsModel cannot be accessed during execution of ctor of another model (CheckedMineralsModel)",
                Assert.Throws<ModelAccessNotAllowedException>(() => minerals.Read()).Message);
        }
    }

    [Fact]
    public void Disposing_an_entry_pops_the_top_whichever_it_is()
    {
        var install = ModelSafety.EnterModulesInstallPhase();
        var ctor = ModelSafety.EnterModelCtor(typeof(MineralModel));

        // Opened first, install lies below ctor, yet disposing it removes ctor, because Dispose
        // pops the top without comparing entries. The stack goes from two entries to one, then to
        // none, and a further Dispose on the empty stack does nothing. Phases therefore need
        // closing in reverse order, as nested using blocks do.
        install.Dispose();

        Assert.Equal(install, Assert.Single(ModelSafety.Stack));
        ctor.Dispose();
        Assert.Empty(ModelSafety.Stack);
        ctor.Dispose();
        Assert.Empty(ModelSafety.Stack);
    }

    [Fact]
    public void Without_the_define_the_check_call_is_compiled_away()
    {
        // CurrenciesModel lives in a file compiled without the define.
        using (ModelSafety.EnterModulesInstallPhase())
        {
            // There is no assertion: a check left in this call would throw in the open install
            // phase, so returning normally is the proof.
            new CurrenciesModel(Lifetime.Eternal).ReadUnchecked();
        }
    }
}
