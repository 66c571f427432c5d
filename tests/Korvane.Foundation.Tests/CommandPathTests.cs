/*
 * Follows commands from App.ExecuteWithTransaction to their handlers, and covers handler
 * registration, the deeplink slot and navigator lookup. For a logged command the order is: report,
 * open a transaction named after the command, run the handler, commit, then save once if a save
 * was requested. Handlers reach nested commands through CommandContext, which keeps them in the
 * same transaction. Each test builds its own HubFixture, whose App the handlers find through
 * App.Current, so the fixture must live as long as commands run.
 */
using Korvane.Foundation.Tests.Support;
using Korvane.Platform.Logging;
using Xunit;

namespace Korvane.Foundation.Tests;

public readonly record struct CurrenciesRefillCommand(int Amount) : ICommand;

public readonly record struct AddCoinsCommand(int Amount) : ICommand;

public readonly record struct BuyCommand(int Price) : ICommand<bool>;

public readonly record struct QuietCommand : ICommand;

public readonly record struct FailingCommand : ICommand;

/// <summary>
/// Has no handler in any test; it drives the missing-handler case.
/// </summary>
public readonly record struct OrphanCommand : ICommand;

/// <summary>
/// A class where the other commands are structs; registering it only logs a warning.
/// </summary>
public sealed class ClassShapedCommand : ICommand
{
}

/// <summary>
/// Registered as an open generic type, which has no concrete command to bind a handler to.
/// </summary>
public readonly record struct GenericCommand<T> : ICommand;

public readonly record struct GenericFlow<T> : IFlow;

public class CommandPathTests
{
    /// <summary>
    /// Adds the amount to the coins and only asks for a save. The saving itself is left to the
    /// outer command, so several of these handlers can share one save.
    /// </summary>
    private sealed class AddCoinsHandler : ICommandHandler<AddCoinsCommand>
    {
        public void Execute(CommandContext context, AddCoinsCommand command)
        {
            var data = ((TestUserDataService)App.Current!.UserDataService!).Data;
            data.Coins.Value += command.Amount;
            context.RequestUserDataSave();
        }
    }

    /// <summary>
    /// Records the active transaction and the number of reports on entry, then the number of saves
    /// after two nested commands, so the test can check the order of steps from inside the handler.
    /// </summary>
    private sealed class RefillHandler(HubFixture hub, List<string> log) : ICommandHandler<CurrenciesRefillCommand>
    {
        public void Execute(CommandContext context, CurrenciesRefillCommand command)
        {
            hub.UserData.Root.TryGetActiveTransaction(out var id);
            log.Add($"handler in '{id}' after {hub.Reports("command").Count} report(s)");
            // Nested commands go through the context. ExecuteWithTransaction would throw here,
            // because a transaction is already active.
            context.Execute(new AddCoinsCommand(command.Amount));
            context.Execute(new AddCoinsCommand(command.Amount));
            log.Add($"saves so far {hub.UserData.Saves}");
        }
    }

    /// <summary>
    /// The marker interface keeps this command out of the reports. A price above the balance
    /// returns false and leaves the coins untouched; a price equal to the balance is accepted.
    /// </summary>
    private sealed class BuyHandler : ICommandHandler<BuyCommand, bool>, INonLoggedCommandHandler
    {
        public bool Execute(CommandContext context, BuyCommand command)
        {
            var data = ((TestUserDataService)App.Current!.UserDataService!).Data;
            if (data.Coins.Value < command.Price)
            {
                return false;
            }

            data.Coins.Value -= command.Price;
            return true;
        }
    }

    private sealed class FailingHandler : ICommandHandler<FailingCommand>
    {
        public void Execute(CommandContext context, FailingCommand command)
        {
            // Requested before the throw, so the test can see that the request stays set after the
            // failure.
            context.RequestUserDataSave();
            throw new InvalidOperationException("handler failed");
        }
    }

    /// <summary>
    /// Writes its tag to the shared list, which tells two handlers of the same command apart.
    /// </summary>
    private sealed class QuietHandler(string tag) : ICommandHandler<QuietCommand>
    {
        public string Tag => tag;

        public void Execute(CommandContext context, QuietCommand command) => QuietTags.Add(tag);
    }

    /// <summary>
    /// Static, so it outlives the per-test instance; a test that reads it has to clear it first.
    /// </summary>
    private static readonly List<string> QuietTags = new();

    [Fact]
    public void Report_precedes_the_transaction_and_nested_commands_share_one_save_after_commit()
    {
        using var hub = new HubFixture();
        var log = new List<string>();
        hub.App.RegisterCommandHandler(typeof(CurrenciesRefillCommand), new RefillHandler(hub, log));
        hub.App.RegisterCommandHandler(typeof(AddCoinsCommand), new AddCoinsHandler());
        var version = hub.UserData.Root.TransactionVersion;

        hub.App.ExecuteWithTransaction(new CurrenciesRefillCommand(5));

        // The entry line shows the report already sent and the transaction already open; the
        // second shows that the nested save requests have not been acted on yet.
        Assert.Equal(new[] { "handler in 'CurrenciesRefillCommand' after 1 report(s)", "saves so far 0" }, log);
        // Three commands ran but only the outer one is reported.
        var payload = Assert.Single(hub.Reports("command"));
        Assert.Equal("{\"command\": \"CurrenciesRefillCommand\"}", payload);
        // Pins the exact spacing: 13 characters before the name, 23 for CurrenciesRefillCommand
        // and 2 after it make 38.
        Assert.Equal(38, payload.Length);
        Assert.Equal(1, hub.UserData.Saves);
        Assert.Equal(10, hub.UserData.Data.Coins.Value);
        Assert.False(hub.UserData.Root.IsTransactionActive);
        // The version rises by one for the three commands together, since the nested ones open no
        // transaction of their own. The two additions of 5 give the 10 coins above.
        Assert.Equal(version + 1, hub.UserData.Root.TransactionVersion);
        Assert.False(hub.App.CommandContext.UserDataSaveRequested);
    }

    [Fact]
    public void Result_form_returns_the_result_and_a_non_logged_handler_sends_no_report()
    {
        using var hub = new HubFixture();
        hub.App.RegisterCommandHandler(typeof(BuyCommand), typeof(bool), new BuyHandler());
        hub.App.RegisterCommandHandler(typeof(AddCoinsCommand), new AddCoinsHandler());
        hub.App.ExecuteWithTransaction(new AddCoinsCommand(3));

        // From 3 coins, buying at 2 leaves 1. The next purchase at 2 finds only 1, returns false
        // and changes nothing. The second call also shows that a FlowContext reaches the same
        // handlers.
        Assert.True(hub.App.ExecuteWithTransaction<BuyCommand, bool>(new BuyCommand(2)));
        Assert.False(new FlowContext().Execute<BuyCommand, bool>(new BuyCommand(2)));
        Assert.Equal(1, hub.UserData.Data.Coins.Value);
        Assert.Equal(new[] { "{\"command\": \"AddCoinsCommand\"}" }, hub.Reports("command"));
    }

    [Fact]
    public void A_throwing_handler_leaves_its_transaction_open_and_no_save_happens_any_more()
    {
        using var hub = new HubFixture();
        hub.App.RegisterCommandHandler(typeof(FailingCommand), new FailingHandler());
        hub.App.RegisterCommandHandler(typeof(AddCoinsCommand), new AddCoinsHandler());

        Assert.Equal("handler failed", Assert.Throws<InvalidOperationException>(() => hub.App.ExecuteWithTransaction(new FailingCommand())).Message);
        // The exception passes through without commit or rollback: the transaction stays active
        // under the failed command's name, the handler count stays at 1 and the save request stays
        // set.
        Assert.True(hub.UserData.Root.TryGetActiveTransaction(out var open));
        Assert.Equal("FailingCommand", open);
        Assert.Equal(1, hub.App.ExecutingCommandHandlerCount);
        Assert.True(hub.App.CommandContext.UserDataSaveRequested);

        var next = Assert.Throws<InvalidOperationException>(() => hub.App.ExecuteWithTransaction(new AddCoinsCommand(1)));
        Assert.Equal("Transaction already active: FailingCommand", next.Message);
        // The refused command was still reported, because the report goes out before the
        // transaction is opened. Hence two reports and no saves.
        Assert.Equal(2, hub.Reports("command").Count);
        Assert.Equal(0, hub.UserData.Saves);
    }

    [Fact]
    public void A_command_without_handler_fails_by_name_inside_its_transaction()
    {
        using var hub = new HubFixture();
        var error = Assert.Throws<InvalidOperationException>(() => hub.App.ExecuteWithTransaction(new OrphanCommand()));

        Assert.Equal("No handler registered for command 'OrphanCommand'", error.Message);
        // The transaction was opened before the lookup failed and stays open, while no report was
        // sent.
        Assert.True(hub.UserData.Root.TryGetActiveTransaction(out var open));
        Assert.Equal("OrphanCommand", open);
        Assert.Empty(hub.Reports("command"));
        Assert.Throws<InvalidOperationException>(() => hub.App.CommandContext.Execute(new OrphanCommand()));
    }

    [Fact]
    public void No_user_data_service_fails_after_the_report()
    {
        using var hub = new HubFixture();
        hub.App.RegisterCommandHandler(typeof(AddCoinsCommand), new AddCoinsHandler());
        // With the service gone the command fails with a NullReferenceException, and the single
        // report below places that failure after the reporting step.
        hub.App.UserDataService = null;

        Assert.Throws<NullReferenceException>(() => hub.App.ExecuteWithTransaction(new AddCoinsCommand(1)));
        Assert.Single(hub.Reports("command"));
    }

    [Fact]
    public void Registration_checks_arguments_in_order_and_warns_for_unusable_types()
    {
        using var hub = new HubFixture();
        using var logs = CaptureLogSink.Attach();
        var handler = new AddCoinsHandler();

        // Each call passes null for all arguments from the tested one onwards, so ParamName
        // reveals which is checked first: command type, then result type, then handler.
        Assert.Equal("commandType", Assert.Throws<ArgumentNullException>(() => hub.App.RegisterCommandHandler(null!, null!)).ParamName);
        Assert.Equal("resultType", Assert.Throws<ArgumentNullException>(() => hub.App.RegisterCommandHandler(typeof(BuyCommand), null!, null!)).ParamName);
        Assert.Equal("handler", Assert.Throws<ArgumentNullException>(() => hub.App.RegisterCommandHandler(typeof(BuyCommand), typeof(bool), null!)).ParamName);
        Assert.Equal("flowType", Assert.Throws<ArgumentNullException>(() => hub.App.RegisterFlowRunner(null!, null!)).ParamName);

        // None of these five registrations throws; each ends in a warning. The first type is a
        // class, and the second is a valid command whose handler serves AddCoinsCommand instead.
        hub.App.RegisterCommandHandler(typeof(ClassShapedCommand), handler);
        hub.App.RegisterCommandHandler(typeof(QuietCommand), handler);
        // A null result type for a flow runner is only warned about, whereas a null result type
        // for a command handler throws, as above.
        hub.App.RegisterFlowRunner(typeof(AppActionFlow), null!, new AppActionFlowRunner());
        hub.App.RegisterCommandHandler(typeof(GenericCommand<>), handler);
        hub.App.RegisterFlowRunner(typeof(GenericFlow<>), new AppActionFlowRunner());

        var warnings = logs.Messages(LogLevel.Warning).ToList();
        // The name comes from the type itself, so a generic command shows its arity suffix.
        Assert.Contains("Failed to register command handler for command 'GenericCommand`1'", warnings);
        Assert.Contains("Failed to register flow runner for flow 'GenericFlow`1'", warnings);
        Assert.Contains("Failed to register command handler for command 'ClassShapedCommand'", warnings);
        Assert.Contains("Failed to register command handler for command 'QuietCommand'", warnings);
        Assert.Contains("Failed to register flow runner for flow 'AppActionFlow'", warnings);
    }

    [Fact]
    public void A_second_registration_replaces_the_first()
    {
        using var hub = new HubFixture();
        hub.App.RegisterCommandHandler(typeof(QuietCommand), new QuietHandler("first"));
        hub.App.RegisterCommandHandler(typeof(QuietCommand), new QuietHandler("second"));
        QuietTags.Clear();

        hub.App.ExecuteWithTransaction(new QuietCommand());

        Assert.Equal(new[] { "second" }, QuietTags);
    }

    [Fact]
    public void Command_path_allocates_nothing_of_its_own()
    {
        using var hub = new HubFixture();
        hub.App.RegisterCommandHandler(typeof(QuietCommand), new NoOpHandler());
        // Turns the SDK off and, with a non-logged handler, keeps reporting out of the
        // measurement. The run on the next line absorbs one-time costs, which is why the
        // measurement asks for no warm-up of its own.
        hub.Sdk.IsActivated = false;
        hub.App.ExecuteWithTransaction(new QuietCommand());

        Assert.Equal(0, SteadyState.AllocatedBytes(() => hub.App.ExecuteWithTransaction(new QuietCommand()), warmup: 0));
    }

    private sealed class NoOpHandler : ICommandHandler<QuietCommand>, INonLoggedCommandHandler
    {
        public void Execute(CommandContext context, QuietCommand command)
        {
        }
    }

    [Fact]
    public void Deeplink_slot_keeps_the_last_link_and_empties_on_consume()
    {
        using var hub = new HubFixture();
        // An empty link is not stored, so the slot stays empty and the out value is null.
        hub.App.QueueDeeplink("");
        Assert.False(hub.App.TryConsumeDeeplink(out _));
        Assert.False(hub.App.TryConsumeDeeplink(out var none));
        Assert.Null(none);

        hub.App.QueueDeeplink("game://a");
        // There is a single slot and no queue: the second link overwrites the first, and consuming
        // it leaves nothing behind.
        hub.App.QueueDeeplink("game://b");
        Assert.True(hub.App.TryConsumeDeeplink(out var link));
        Assert.Equal("game://b", link);
        Assert.False(hub.App.TryConsumeDeeplink(out _));
    }

    [Fact]
    public void Deeplink_longer_than_the_cap_is_dropped_and_the_earlier_link_kept()
    {
        using var hub = new HubFixture();
        hub.App.QueueDeeplink("game://a");
        // Seven characters over the cap, because the prefix is added to a run that already has the
        // maximum length. The link is dropped whole, not cut, and the one already waiting
        // survives.
        hub.App.QueueDeeplink("game://" + new string('x', App.MaxDeeplinkLength));
        Assert.True(hub.App.TryConsumeDeeplink(out var link));
        Assert.Equal("game://a", link);

        // The cap is inclusive: a link of exactly the maximum length is accepted.
        var longest = new string('y', App.MaxDeeplinkLength);
        hub.App.QueueDeeplink(longest);
        Assert.True(hub.App.TryConsumeDeeplink(out link));
        Assert.Equal(longest, link);
    }

    [Fact]
    public void Navigators_are_found_by_type_and_a_bad_type_is_out_of_range()
    {
        using var hub = new HubFixture();
        Assert.Same(hub.Root, hub.App.GetNavigator(AppNavigatorType.Root));
        Assert.Same(hub.System, hub.App.FlowContext.GetNavigator(AppNavigatorType.System));
        // The cast makes a value that GetNavigator has no navigator for; it must throw and name
        // its parameter.
        Assert.Equal("type", Assert.Throws<ArgumentOutOfRangeException>(() => hub.App.GetNavigator((AppNavigatorType)2)).ParamName);
        Assert.False(hub.App.IsRootNavigatorOnMainScreen());
        // The check turns true once a route named main_menu has been pushed on the root navigator.
        _ = hub.Root.Push(new Korvane.Platform.Screens.PageRoute(new("main_menu"), () => new Korvane.Platform.Screens.Empty()));
        Assert.True(hub.App.IsRootNavigatorOnMainScreen());
    }
}
