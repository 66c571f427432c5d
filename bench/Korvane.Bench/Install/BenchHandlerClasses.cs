// Generated in a fixed pattern: 300 scanned classes, the size of the game's handler set:
// 150 command handlers, 30 command handlers with a result, 80 flow runners and 40 screen states,
// each needing one service from the container.
#pragma warning disable CA1040, CA1812, CA1822
using Korvane.Bench.Install.Services;
using Korvane.Platform.Screens;

namespace Korvane.Bench.Install.Handlers;

/// <summary>
/// Carries no data, so any two values compare equal and the default value is as good as a
/// constructed one. What tells this command from the others is its type alone.
/// </summary>
public record struct BenchCommand0 : ICommand;

/// <summary>
/// The closed interface ICommandHandler&lt;BenchCommand0&gt; is a different type for each command,
/// which is what lets a scan pair one handler with one command. A second class implementing the
/// same closed interface would make that pairing ambiguous.
/// </summary>
public sealed class BenchCommand0Handler : ICommandHandler<BenchCommand0>
{
    /// <summary>
    /// The only constructor, so whoever creates the handler has to supply the service. It stores
    /// the argument as given, without checking or calling it.
    /// </summary>
    public BenchCommand0Handler(IBenchService0 service)
    {
        Service = service;
    }

    /// <summary>
    /// Has no setter, so the value from the constructor stays for the life of the handler. Nothing
    /// in the class reads it; it exposes the injected dependency to callers.
    /// </summary>
    public IBenchService0 Service { get; }

    /// <summary>
    /// The body is empty and reads neither argument, so the outcome is the same for any context and
    /// command. Time spent on a call is therefore dispatch and lookup, not handler work.
    /// </summary>
    public void Execute(CommandContext context, BenchCommand0 command)
    {
    }
}

/// <summary>
/// Has the same empty shape as BenchCommand0 but no conversion to it, so passing one where the
/// other is expected does not compile.
/// </summary>
public record struct BenchCommand1 : ICommand;

/// <summary>
/// Service choice follows the index: handler N takes the service numbered N mod 40. For indexes 0
/// to 39 the two numbers are equal, as here with 1 and 1.
/// </summary>
public sealed class BenchCommand1Handler : ICommandHandler<BenchCommand1>
{
    /// <summary>
    /// Asks for an interface, which cannot be instantiated itself, so the container needs something
    /// registered for IBenchService1 before it can build this handler.
    /// </summary>
    public BenchCommand1Handler(IBenchService1 service)
    {
        Service = service;
    }

    public IBenchService1 Service { get; }

    public void Execute(CommandContext context, BenchCommand1 command)
    {
    }
}

public record struct BenchCommand2 : ICommand;

public sealed class BenchCommand2Handler : ICommandHandler<BenchCommand2>
{
    public BenchCommand2Handler(IBenchService2 service)
    {
        Service = service;
    }

    /// <summary>
    /// Typed as the interface the constructor receives. Moving a handler to another service means
    /// changing the parameter and this property together, or the assignment between them stops
    /// compiling.
    /// </summary>
    public IBenchService2 Service { get; }

    /// <summary>
    /// Takes the command struct itself and not ICommand, so a call through the closed generic
    /// interface passes it by value without boxing.
    /// </summary>
    public void Execute(CommandContext context, BenchCommand2 command)
    {
    }
}

/// <summary>
/// The type name appears three times in this pair: here, in the handler's interface argument and in
/// the Execute parameter. All three have to change together, since a mismatch leaves the interface
/// unimplemented.
/// </summary>
public record struct BenchCommand3 : ICommand;

public sealed class BenchCommand3Handler : ICommandHandler<BenchCommand3>
{
    public BenchCommand3Handler(IBenchService3 service)
    {
        Service = service;
    }

    public IBenchService3 Service { get; }

    public void Execute(CommandContext context, BenchCommand3 command)
    {
    }
}

public record struct BenchCommand4 : ICommand;

public sealed class BenchCommand4Handler : ICommandHandler<BenchCommand4>
{
    public BenchCommand4Handler(IBenchService4 service)
    {
        Service = service;
    }

    public IBenchService4 Service { get; }

    public void Execute(CommandContext context, BenchCommand4 command)
    {
    }
}

public record struct BenchCommand5 : ICommand;

/// <summary>
/// Implements exactly one handler interface, so a scan that registers by interface gets one entry
/// from this class, and 150 from the command handlers together.
/// </summary>
public sealed class BenchCommand5Handler : ICommandHandler<BenchCommand5>
{
    public BenchCommand5Handler(IBenchService5 service)
    {
        Service = service;
    }

    public IBenchService5 Service { get; }

    public void Execute(CommandContext context, BenchCommand5 command)
    {
    }
}

public record struct BenchCommand6 : ICommand;

public sealed class BenchCommand6Handler : ICommandHandler<BenchCommand6>
{
    public BenchCommand6Handler(IBenchService6 service)
    {
        Service = service;
    }

    public IBenchService6 Service { get; }

    /// <summary>
    /// Returns nothing through either argument and changes no state, so running it repeatedly
    /// leaves the handler exactly as it was constructed.
    /// </summary>
    public void Execute(CommandContext context, BenchCommand6 command)
    {
    }
}

public record struct BenchCommand7 : ICommand;

public sealed class BenchCommand7Handler : ICommandHandler<BenchCommand7>
{
    public BenchCommand7Handler(IBenchService7 service)
    {
        Service = service;
    }

    public IBenchService7 Service { get; }

    public void Execute(CommandContext context, BenchCommand7 command)
    {
    }
}

/// <summary>
/// Converting this value to ICommand boxes it, because it is a struct. Code that keeps commands in
/// a list of the interface pays one allocation for each such conversion.
/// </summary>
public record struct BenchCommand8 : ICommand;

public sealed class BenchCommand8Handler : ICommandHandler<BenchCommand8>
{
    public BenchCommand8Handler(IBenchService8 service)
    {
        Service = service;
    }

    public IBenchService8 Service { get; }

    public void Execute(CommandContext context, BenchCommand8 command)
    {
    }
}

public record struct BenchCommand9 : ICommand;

public sealed class BenchCommand9Handler : ICommandHandler<BenchCommand9>
{
    public BenchCommand9Handler(IBenchService9 service)
    {
        Service = service;
    }

    public IBenchService9 Service { get; }

    public void Execute(CommandContext context, BenchCommand9 command)
    {
    }
}

public record struct BenchCommand10 : ICommand;

/// <summary>
/// Two-digit index but still the first pass over the services, so 10 maps to IBenchService10 with
/// no reduction.
/// </summary>
public sealed class BenchCommand10Handler : ICommandHandler<BenchCommand10>
{
    public BenchCommand10Handler(IBenchService10 service)
    {
        Service = service;
    }

    public IBenchService10 Service { get; }

    public void Execute(CommandContext context, BenchCommand10 command)
    {
    }
}

public record struct BenchCommand11 : ICommand;

public sealed class BenchCommand11Handler : ICommandHandler<BenchCommand11>
{
    public BenchCommand11Handler(IBenchService11 service)
    {
        Service = service;
    }

    public IBenchService11 Service { get; }

    public void Execute(CommandContext context, BenchCommand11 command)
    {
    }
}

public record struct BenchCommand12 : ICommand;

public sealed class BenchCommand12Handler : ICommandHandler<BenchCommand12>
{
    public BenchCommand12Handler(IBenchService12 service)
    {
        Service = service;
    }

    public IBenchService12 Service { get; }

    public void Execute(CommandContext context, BenchCommand12 command)
    {
    }
}

public record struct BenchCommand13 : ICommand;

/// <summary>
/// Public like the other handlers, as are its constructor and command, so code in another assembly
/// can find and create it by reflection without asking for non-public members.
/// </summary>
public sealed class BenchCommand13Handler : ICommandHandler<BenchCommand13>
{
    public BenchCommand13Handler(IBenchService13 service)
    {
        Service = service;
    }

    public IBenchService13 Service { get; }

    public void Execute(CommandContext context, BenchCommand13 command)
    {
    }
}

public record struct BenchCommand14 : ICommand;

public sealed class BenchCommand14Handler : ICommandHandler<BenchCommand14>
{
    public BenchCommand14Handler(IBenchService14 service)
    {
        Service = service;
    }

    public IBenchService14 Service { get; }

    public void Execute(CommandContext context, BenchCommand14 command)
    {
    }
}

public record struct BenchCommand15 : ICommand;

public sealed class BenchCommand15Handler : ICommandHandler<BenchCommand15>
{
    public BenchCommand15Handler(IBenchService15 service)
    {
        Service = service;
    }

    public IBenchService15 Service { get; }

    public void Execute(CommandContext context, BenchCommand15 command)
    {
    }
}

public record struct BenchCommand16 : ICommand;

/// <summary>
/// IBenchService16 has eight consumers: commands 16, 56, 96 and 136, query 16, flows 16 and 56, and
/// screen 16. Removing the service or changing its registration affects all of them.
/// </summary>
public sealed class BenchCommand16Handler : ICommandHandler<BenchCommand16>
{
    public BenchCommand16Handler(IBenchService16 service)
    {
        Service = service;
    }

    public IBenchService16 Service { get; }

    public void Execute(CommandContext context, BenchCommand16 command)
    {
    }
}

public record struct BenchCommand17 : ICommand;

public sealed class BenchCommand17Handler : ICommandHandler<BenchCommand17>
{
    public BenchCommand17Handler(IBenchService17 service)
    {
        Service = service;
    }

    public IBenchService17 Service { get; }

    public void Execute(CommandContext context, BenchCommand17 command)
    {
    }
}

public record struct BenchCommand18 : ICommand;

public sealed class BenchCommand18Handler : ICommandHandler<BenchCommand18>
{
    public BenchCommand18Handler(IBenchService18 service)
    {
        Service = service;
    }

    public IBenchService18 Service { get; }

    public void Execute(CommandContext context, BenchCommand18 command)
    {
    }
}

public record struct BenchCommand19 : ICommand;

/// <summary>
/// IBenchService19 is also taken by commands 59, 99 and 139, query 19, flows 19 and 59, and screen
/// 19, making eight consumers with this one.
/// </summary>
public sealed class BenchCommand19Handler : ICommandHandler<BenchCommand19>
{
    public BenchCommand19Handler(IBenchService19 service)
    {
        Service = service;
    }

    public IBenchService19 Service { get; }

    public void Execute(CommandContext context, BenchCommand19 command)
    {
    }
}

public record struct BenchCommand20 : ICommand;

public sealed class BenchCommand20Handler : ICommandHandler<BenchCommand20>
{
    public BenchCommand20Handler(IBenchService20 service)
    {
        Service = service;
    }

    public IBenchService20 Service { get; }

    public void Execute(CommandContext context, BenchCommand20 command)
    {
    }
}

public record struct BenchCommand21 : ICommand;

public sealed class BenchCommand21Handler : ICommandHandler<BenchCommand21>
{
    public BenchCommand21Handler(IBenchService21 service)
    {
        Service = service;
    }

    public IBenchService21 Service { get; }

    public void Execute(CommandContext context, BenchCommand21 command)
    {
    }
}

public record struct BenchCommand22 : ICommand;

/// <summary>
/// Index 22 recurs every 40 commands, at 62, 102 and 142. With query 22, flows 22 and 62, and
/// screen 22, that gives IBenchService22 eight consumers.
/// </summary>
public sealed class BenchCommand22Handler : ICommandHandler<BenchCommand22>
{
    public BenchCommand22Handler(IBenchService22 service)
    {
        Service = service;
    }

    public IBenchService22 Service { get; }

    public void Execute(CommandContext context, BenchCommand22 command)
    {
    }
}

public record struct BenchCommand23 : ICommand;

public sealed class BenchCommand23Handler : ICommandHandler<BenchCommand23>
{
    public BenchCommand23Handler(IBenchService23 service)
    {
        Service = service;
    }

    public IBenchService23 Service { get; }

    public void Execute(CommandContext context, BenchCommand23 command)
    {
    }
}

public record struct BenchCommand24 : ICommand;

public sealed class BenchCommand24Handler : ICommandHandler<BenchCommand24>
{
    public BenchCommand24Handler(IBenchService24 service)
    {
        Service = service;
    }

    public IBenchService24 Service { get; }

    public void Execute(CommandContext context, BenchCommand24 command)
    {
    }
}

public record struct BenchCommand25 : ICommand;

/// <summary>
/// Shares IBenchService25 with commands 65, 105 and 145, query 25, flows 25 and 65, and screen 25.
/// </summary>
public sealed class BenchCommand25Handler : ICommandHandler<BenchCommand25>
{
    public BenchCommand25Handler(IBenchService25 service)
    {
        Service = service;
    }

    public IBenchService25 Service { get; }

    public void Execute(CommandContext context, BenchCommand25 command)
    {
    }
}

public record struct BenchCommand26 : ICommand;

public sealed class BenchCommand26Handler : ICommandHandler<BenchCommand26>
{
    public BenchCommand26Handler(IBenchService26 service)
    {
        Service = service;
    }

    public IBenchService26 Service { get; }

    public void Execute(CommandContext context, BenchCommand26 command)
    {
    }
}

public record struct BenchCommand27 : ICommand;

public sealed class BenchCommand27Handler : ICommandHandler<BenchCommand27>
{
    public BenchCommand27Handler(IBenchService27 service)
    {
        Service = service;
    }

    public IBenchService27 Service { get; }

    public void Execute(CommandContext context, BenchCommand27 command)
    {
    }
}

public record struct BenchCommand28 : ICommand;

/// <summary>
/// Shares IBenchService28 with commands 68, 108 and 148, query 28, flows 28 and 68, and screen 28.
/// The fourth command, 148, is next to last in the whole command range.
/// </summary>
public sealed class BenchCommand28Handler : ICommandHandler<BenchCommand28>
{
    public BenchCommand28Handler(IBenchService28 service)
    {
        Service = service;
    }

    public IBenchService28 Service { get; }

    public void Execute(CommandContext context, BenchCommand28 command)
    {
    }
}

public record struct BenchCommand29 : ICommand;

/// <summary>
/// Service 29 is the highest one with eight consumers. From service 30 on there are six, because
/// neither the queries nor the last group of commands reach that far.
/// </summary>
public sealed class BenchCommand29Handler : ICommandHandler<BenchCommand29>
{
    public BenchCommand29Handler(IBenchService29 service)
    {
        Service = service;
    }

    public IBenchService29 Service { get; }

    public void Execute(CommandContext context, BenchCommand29 command)
    {
    }
}

public record struct BenchCommand30 : ICommand;

public sealed class BenchCommand30Handler : ICommandHandler<BenchCommand30>
{
    public BenchCommand30Handler(IBenchService30 service)
    {
        Service = service;
    }

    public IBenchService30 Service { get; }

    public void Execute(CommandContext context, BenchCommand30 command)
    {
    }
}

public record struct BenchCommand31 : ICommand;

/// <summary>
/// IBenchService31 has six consumers: commands 31, 71 and 111, flows 31 and 71, and screen 31. A
/// fourth command would be number 151, past the last one, and queries end at 29.
/// </summary>
public sealed class BenchCommand31Handler : ICommandHandler<BenchCommand31>
{
    public BenchCommand31Handler(IBenchService31 service)
    {
        Service = service;
    }

    public IBenchService31 Service { get; }

    public void Execute(CommandContext context, BenchCommand31 command)
    {
    }
}

public record struct BenchCommand32 : ICommand;

public sealed class BenchCommand32Handler : ICommandHandler<BenchCommand32>
{
    public BenchCommand32Handler(IBenchService32 service)
    {
        Service = service;
    }

    public IBenchService32 Service { get; }

    public void Execute(CommandContext context, BenchCommand32 command)
    {
    }
}

public record struct BenchCommand33 : ICommand;

public sealed class BenchCommand33Handler : ICommandHandler<BenchCommand33>
{
    public BenchCommand33Handler(IBenchService33 service)
    {
        Service = service;
    }

    public IBenchService33 Service { get; }

    public void Execute(CommandContext context, BenchCommand33 command)
    {
    }
}

public record struct BenchCommand34 : ICommand;

/// <summary>
/// IBenchService34 has six consumers: commands 34, 74 and 114, flows 34 and 74, and screen 34.
/// </summary>
public sealed class BenchCommand34Handler : ICommandHandler<BenchCommand34>
{
    public BenchCommand34Handler(IBenchService34 service)
    {
        Service = service;
    }

    public IBenchService34 Service { get; }

    public void Execute(CommandContext context, BenchCommand34 command)
    {
    }
}

public record struct BenchCommand35 : ICommand;

public sealed class BenchCommand35Handler : ICommandHandler<BenchCommand35>
{
    public BenchCommand35Handler(IBenchService35 service)
    {
        Service = service;
    }

    public IBenchService35 Service { get; }

    public void Execute(CommandContext context, BenchCommand35 command)
    {
    }
}

public record struct BenchCommand36 : ICommand;

public sealed class BenchCommand36Handler : ICommandHandler<BenchCommand36>
{
    public BenchCommand36Handler(IBenchService36 service)
    {
        Service = service;
    }

    public IBenchService36 Service { get; }

    public void Execute(CommandContext context, BenchCommand36 command)
    {
    }
}

public record struct BenchCommand37 : ICommand;

/// <summary>
/// Besides this handler, IBenchService37 goes to commands 77 and 117, flows 37 and 77, and screen
/// 37, six consumers in all.
/// </summary>
public sealed class BenchCommand37Handler : ICommandHandler<BenchCommand37>
{
    public BenchCommand37Handler(IBenchService37 service)
    {
        Service = service;
    }

    public IBenchService37 Service { get; }

    public void Execute(CommandContext context, BenchCommand37 command)
    {
    }
}

public record struct BenchCommand38 : ICommand;

public sealed class BenchCommand38Handler : ICommandHandler<BenchCommand38>
{
    public BenchCommand38Handler(IBenchService38 service)
    {
        Service = service;
    }

    public IBenchService38 Service { get; }

    public void Execute(CommandContext context, BenchCommand38 command)
    {
    }
}

public record struct BenchCommand39 : ICommand;

/// <summary>
/// Ends the first pass: 39 is the highest service index in use, so the handler after this one
/// starts again at IBenchService0.
/// </summary>
public sealed class BenchCommand39Handler : ICommandHandler<BenchCommand39>
{
    public BenchCommand39Handler(IBenchService39 service)
    {
        Service = service;
    }

    public IBenchService39 Service { get; }

    public void Execute(CommandContext context, BenchCommand39 command)
    {
    }
}

public record struct BenchCommand40 : ICommand;

/// <summary>
/// First wrap of the index: 40 mod 40 = 0. IBenchService0 thus has eight consumers: commands 0, 40,
/// 80 and 120, query 0, flows 0 and 40, and screen 0.
/// </summary>
public sealed class BenchCommand40Handler : ICommandHandler<BenchCommand40>
{
    /// <summary>
    /// From here on the number in the parameter type differs from the number in the class name.
    /// Renumbering the two to match would ask for a service index beyond 39.
    /// </summary>
    public BenchCommand40Handler(IBenchService0 service)
    {
        Service = service;
    }

    public IBenchService0 Service { get; }

    public void Execute(CommandContext context, BenchCommand40 command)
    {
    }
}

public record struct BenchCommand41 : ICommand;

public sealed class BenchCommand41Handler : ICommandHandler<BenchCommand41>
{
    public BenchCommand41Handler(IBenchService1 service)
    {
        Service = service;
    }

    public IBenchService1 Service { get; }

    public void Execute(CommandContext context, BenchCommand41 command)
    {
    }
}

public record struct BenchCommand42 : ICommand;

public sealed class BenchCommand42Handler : ICommandHandler<BenchCommand42>
{
    public BenchCommand42Handler(IBenchService2 service)
    {
        Service = service;
    }

    public IBenchService2 Service { get; }

    public void Execute(CommandContext context, BenchCommand42 command)
    {
    }
}

public record struct BenchCommand43 : ICommand;

/// <summary>
/// 43 mod 40 = 3. IBenchService3 is shared with commands 3, 83 and 123, query 3, flows 3 and 43,
/// and screen 3.
/// </summary>
public sealed class BenchCommand43Handler : ICommandHandler<BenchCommand43>
{
    public BenchCommand43Handler(IBenchService3 service)
    {
        Service = service;
    }

    public IBenchService3 Service { get; }

    public void Execute(CommandContext context, BenchCommand43 command)
    {
    }
}

public record struct BenchCommand44 : ICommand;

public sealed class BenchCommand44Handler : ICommandHandler<BenchCommand44>
{
    public BenchCommand44Handler(IBenchService4 service)
    {
        Service = service;
    }

    public IBenchService4 Service { get; }

    public void Execute(CommandContext context, BenchCommand44 command)
    {
    }
}

public record struct BenchCommand45 : ICommand;

public sealed class BenchCommand45Handler : ICommandHandler<BenchCommand45>
{
    public BenchCommand45Handler(IBenchService5 service)
    {
        Service = service;
    }

    public IBenchService5 Service { get; }

    public void Execute(CommandContext context, BenchCommand45 command)
    {
    }
}

public record struct BenchCommand46 : ICommand;

/// <summary>
/// 46 mod 40 = 6. IBenchService6 is shared with commands 6, 86 and 126, query 6, flows 6 and 46,
/// and screen 6.
/// </summary>
public sealed class BenchCommand46Handler : ICommandHandler<BenchCommand46>
{
    public BenchCommand46Handler(IBenchService6 service)
    {
        Service = service;
    }

    public IBenchService6 Service { get; }

    public void Execute(CommandContext context, BenchCommand46 command)
    {
    }
}

public record struct BenchCommand47 : ICommand;

public sealed class BenchCommand47Handler : ICommandHandler<BenchCommand47>
{
    public BenchCommand47Handler(IBenchService7 service)
    {
        Service = service;
    }

    public IBenchService7 Service { get; }

    public void Execute(CommandContext context, BenchCommand47 command)
    {
    }
}

public record struct BenchCommand48 : ICommand;

public sealed class BenchCommand48Handler : ICommandHandler<BenchCommand48>
{
    public BenchCommand48Handler(IBenchService8 service)
    {
        Service = service;
    }

    public IBenchService8 Service { get; }

    public void Execute(CommandContext context, BenchCommand48 command)
    {
    }
}

public record struct BenchCommand49 : ICommand;

/// <summary>
/// 49 mod 40 = 9. IBenchService9 is shared with commands 9, 89 and 129, query 9, flows 9 and 49,
/// and screen 9.
/// </summary>
public sealed class BenchCommand49Handler : ICommandHandler<BenchCommand49>
{
    public BenchCommand49Handler(IBenchService9 service)
    {
        Service = service;
    }

    public IBenchService9 Service { get; }

    public void Execute(CommandContext context, BenchCommand49 command)
    {
    }
}

public record struct BenchCommand50 : ICommand;

public sealed class BenchCommand50Handler : ICommandHandler<BenchCommand50>
{
    public BenchCommand50Handler(IBenchService10 service)
    {
        Service = service;
    }

    public IBenchService10 Service { get; }

    public void Execute(CommandContext context, BenchCommand50 command)
    {
    }
}

public record struct BenchCommand51 : ICommand;

public sealed class BenchCommand51Handler : ICommandHandler<BenchCommand51>
{
    public BenchCommand51Handler(IBenchService11 service)
    {
        Service = service;
    }

    public IBenchService11 Service { get; }

    public void Execute(CommandContext context, BenchCommand51 command)
    {
    }
}

public record struct BenchCommand52 : ICommand;

/// <summary>
/// 52 mod 40 = 12. IBenchService12 is shared with commands 12, 92 and 132, query 12, flows 12 and
/// 52, and screen 12.
/// </summary>
public sealed class BenchCommand52Handler : ICommandHandler<BenchCommand52>
{
    public BenchCommand52Handler(IBenchService12 service)
    {
        Service = service;
    }

    public IBenchService12 Service { get; }

    public void Execute(CommandContext context, BenchCommand52 command)
    {
    }
}

public record struct BenchCommand53 : ICommand;

public sealed class BenchCommand53Handler : ICommandHandler<BenchCommand53>
{
    public BenchCommand53Handler(IBenchService13 service)
    {
        Service = service;
    }

    public IBenchService13 Service { get; }

    public void Execute(CommandContext context, BenchCommand53 command)
    {
    }
}

public record struct BenchCommand54 : ICommand;

public sealed class BenchCommand54Handler : ICommandHandler<BenchCommand54>
{
    public BenchCommand54Handler(IBenchService14 service)
    {
        Service = service;
    }

    public IBenchService14 Service { get; }

    public void Execute(CommandContext context, BenchCommand54 command)
    {
    }
}

public record struct BenchCommand55 : ICommand;

/// <summary>
/// 55 mod 40 = 15. IBenchService15 is shared with commands 15, 95 and 135, query 15, flows 15 and
/// 55, and screen 15.
/// </summary>
public sealed class BenchCommand55Handler : ICommandHandler<BenchCommand55>
{
    public BenchCommand55Handler(IBenchService15 service)
    {
        Service = service;
    }

    public IBenchService15 Service { get; }

    public void Execute(CommandContext context, BenchCommand55 command)
    {
    }
}

public record struct BenchCommand56 : ICommand;

public sealed class BenchCommand56Handler : ICommandHandler<BenchCommand56>
{
    public BenchCommand56Handler(IBenchService16 service)
    {
        Service = service;
    }

    public IBenchService16 Service { get; }

    public void Execute(CommandContext context, BenchCommand56 command)
    {
    }
}

public record struct BenchCommand57 : ICommand;

public sealed class BenchCommand57Handler : ICommandHandler<BenchCommand57>
{
    public BenchCommand57Handler(IBenchService17 service)
    {
        Service = service;
    }

    public IBenchService17 Service { get; }

    public void Execute(CommandContext context, BenchCommand57 command)
    {
    }
}

public record struct BenchCommand58 : ICommand;

/// <summary>
/// 58 mod 40 = 18. IBenchService18 is shared with commands 18, 98 and 138, query 18, flows 18 and
/// 58, and screen 18.
/// </summary>
public sealed class BenchCommand58Handler : ICommandHandler<BenchCommand58>
{
    public BenchCommand58Handler(IBenchService18 service)
    {
        Service = service;
    }

    public IBenchService18 Service { get; }

    public void Execute(CommandContext context, BenchCommand58 command)
    {
    }
}

public record struct BenchCommand59 : ICommand;

public sealed class BenchCommand59Handler : ICommandHandler<BenchCommand59>
{
    public BenchCommand59Handler(IBenchService19 service)
    {
        Service = service;
    }

    public IBenchService19 Service { get; }

    public void Execute(CommandContext context, BenchCommand59 command)
    {
    }
}

public record struct BenchCommand60 : ICommand;

public sealed class BenchCommand60Handler : ICommandHandler<BenchCommand60>
{
    public BenchCommand60Handler(IBenchService20 service)
    {
        Service = service;
    }

    public IBenchService20 Service { get; }

    public void Execute(CommandContext context, BenchCommand60 command)
    {
    }
}

public record struct BenchCommand61 : ICommand;

/// <summary>
/// 61 mod 40 = 21. IBenchService21 is shared with commands 21, 101 and 141, query 21, flows 21 and
/// 61, and screen 21.
/// </summary>
public sealed class BenchCommand61Handler : ICommandHandler<BenchCommand61>
{
    public BenchCommand61Handler(IBenchService21 service)
    {
        Service = service;
    }

    public IBenchService21 Service { get; }

    public void Execute(CommandContext context, BenchCommand61 command)
    {
    }
}

public record struct BenchCommand62 : ICommand;

public sealed class BenchCommand62Handler : ICommandHandler<BenchCommand62>
{
    public BenchCommand62Handler(IBenchService22 service)
    {
        Service = service;
    }

    public IBenchService22 Service { get; }

    public void Execute(CommandContext context, BenchCommand62 command)
    {
    }
}

public record struct BenchCommand63 : ICommand;

public sealed class BenchCommand63Handler : ICommandHandler<BenchCommand63>
{
    public BenchCommand63Handler(IBenchService23 service)
    {
        Service = service;
    }

    public IBenchService23 Service { get; }

    public void Execute(CommandContext context, BenchCommand63 command)
    {
    }
}

public record struct BenchCommand64 : ICommand;

/// <summary>
/// 64 mod 40 = 24. IBenchService24 is shared with commands 24, 104 and 144, query 24, flows 24 and
/// 64, and screen 24.
/// </summary>
public sealed class BenchCommand64Handler : ICommandHandler<BenchCommand64>
{
    public BenchCommand64Handler(IBenchService24 service)
    {
        Service = service;
    }

    public IBenchService24 Service { get; }

    public void Execute(CommandContext context, BenchCommand64 command)
    {
    }
}

public record struct BenchCommand65 : ICommand;

public sealed class BenchCommand65Handler : ICommandHandler<BenchCommand65>
{
    public BenchCommand65Handler(IBenchService25 service)
    {
        Service = service;
    }

    public IBenchService25 Service { get; }

    public void Execute(CommandContext context, BenchCommand65 command)
    {
    }
}

public record struct BenchCommand66 : ICommand;

public sealed class BenchCommand66Handler : ICommandHandler<BenchCommand66>
{
    public BenchCommand66Handler(IBenchService26 service)
    {
        Service = service;
    }

    public IBenchService26 Service { get; }

    public void Execute(CommandContext context, BenchCommand66 command)
    {
    }
}

public record struct BenchCommand67 : ICommand;

/// <summary>
/// 67 mod 40 = 27. IBenchService27 is shared with commands 27, 107 and 147, query 27, flows 27 and
/// 67, and screen 27.
/// </summary>
public sealed class BenchCommand67Handler : ICommandHandler<BenchCommand67>
{
    public BenchCommand67Handler(IBenchService27 service)
    {
        Service = service;
    }

    public IBenchService27 Service { get; }

    public void Execute(CommandContext context, BenchCommand67 command)
    {
    }
}

public record struct BenchCommand68 : ICommand;

public sealed class BenchCommand68Handler : ICommandHandler<BenchCommand68>
{
    public BenchCommand68Handler(IBenchService28 service)
    {
        Service = service;
    }

    public IBenchService28 Service { get; }

    public void Execute(CommandContext context, BenchCommand68 command)
    {
    }
}

public record struct BenchCommand69 : ICommand;

public sealed class BenchCommand69Handler : ICommandHandler<BenchCommand69>
{
    public BenchCommand69Handler(IBenchService29 service)
    {
        Service = service;
    }

    public IBenchService29 Service { get; }

    public void Execute(CommandContext context, BenchCommand69 command)
    {
    }
}

public record struct BenchCommand70 : ICommand;

/// <summary>
/// 70 mod 40 = 30, the first service that no query takes. Its six consumers are commands 30, 70 and
/// 110, flows 30 and 70, and screen 30.
/// </summary>
public sealed class BenchCommand70Handler : ICommandHandler<BenchCommand70>
{
    public BenchCommand70Handler(IBenchService30 service)
    {
        Service = service;
    }

    public IBenchService30 Service { get; }

    public void Execute(CommandContext context, BenchCommand70 command)
    {
    }
}

public record struct BenchCommand71 : ICommand;

public sealed class BenchCommand71Handler : ICommandHandler<BenchCommand71>
{
    public BenchCommand71Handler(IBenchService31 service)
    {
        Service = service;
    }

    public IBenchService31 Service { get; }

    public void Execute(CommandContext context, BenchCommand71 command)
    {
    }
}

public record struct BenchCommand72 : ICommand;

public sealed class BenchCommand72Handler : ICommandHandler<BenchCommand72>
{
    public BenchCommand72Handler(IBenchService32 service)
    {
        Service = service;
    }

    public IBenchService32 Service { get; }

    public void Execute(CommandContext context, BenchCommand72 command)
    {
    }
}

public record struct BenchCommand73 : ICommand;

/// <summary>
/// 73 mod 40 = 33. IBenchService33 has six consumers: commands 33, 73 and 113, flows 33 and 73, and
/// screen 33.
/// </summary>
public sealed class BenchCommand73Handler : ICommandHandler<BenchCommand73>
{
    public BenchCommand73Handler(IBenchService33 service)
    {
        Service = service;
    }

    public IBenchService33 Service { get; }

    public void Execute(CommandContext context, BenchCommand73 command)
    {
    }
}

public record struct BenchCommand74 : ICommand;

public sealed class BenchCommand74Handler : ICommandHandler<BenchCommand74>
{
    public BenchCommand74Handler(IBenchService34 service)
    {
        Service = service;
    }

    public IBenchService34 Service { get; }

    public void Execute(CommandContext context, BenchCommand74 command)
    {
    }
}

public record struct BenchCommand75 : ICommand;

public sealed class BenchCommand75Handler : ICommandHandler<BenchCommand75>
{
    public BenchCommand75Handler(IBenchService35 service)
    {
        Service = service;
    }

    public IBenchService35 Service { get; }

    public void Execute(CommandContext context, BenchCommand75 command)
    {
    }
}

public record struct BenchCommand76 : ICommand;

/// <summary>
/// 76 mod 40 = 36. IBenchService36 has six consumers: commands 36, 76 and 116, flows 36 and 76, and
/// screen 36.
/// </summary>
public sealed class BenchCommand76Handler : ICommandHandler<BenchCommand76>
{
    public BenchCommand76Handler(IBenchService36 service)
    {
        Service = service;
    }

    public IBenchService36 Service { get; }

    public void Execute(CommandContext context, BenchCommand76 command)
    {
    }
}

public record struct BenchCommand77 : ICommand;

public sealed class BenchCommand77Handler : ICommandHandler<BenchCommand77>
{
    public BenchCommand77Handler(IBenchService37 service)
    {
        Service = service;
    }

    public IBenchService37 Service { get; }

    public void Execute(CommandContext context, BenchCommand77 command)
    {
    }
}

public record struct BenchCommand78 : ICommand;

public sealed class BenchCommand78Handler : ICommandHandler<BenchCommand78>
{
    public BenchCommand78Handler(IBenchService38 service)
    {
        Service = service;
    }

    public IBenchService38 Service { get; }

    public void Execute(CommandContext context, BenchCommand78 command)
    {
    }
}

public record struct BenchCommand79 : ICommand;

/// <summary>
/// 79 mod 40 = 39, which closes the second pass. IBenchService39 has six consumers: commands 39, 79
/// and 119, flows 39 and 79, and screen 39.
/// </summary>
public sealed class BenchCommand79Handler : ICommandHandler<BenchCommand79>
{
    public BenchCommand79Handler(IBenchService39 service)
    {
        Service = service;
    }

    public IBenchService39 Service { get; }

    public void Execute(CommandContext context, BenchCommand79 command)
    {
    }
}

public record struct BenchCommand80 : ICommand;

/// <summary>
/// Second wrap: 80 - 2 * 40 = 0, so the third pass over the services begins here with
/// IBenchService0.
/// </summary>
public sealed class BenchCommand80Handler : ICommandHandler<BenchCommand80>
{
    public BenchCommand80Handler(IBenchService0 service)
    {
        Service = service;
    }

    public IBenchService0 Service { get; }

    public void Execute(CommandContext context, BenchCommand80 command)
    {
    }
}

public record struct BenchCommand81 : ICommand;

public sealed class BenchCommand81Handler : ICommandHandler<BenchCommand81>
{
    public BenchCommand81Handler(IBenchService1 service)
    {
        Service = service;
    }

    public IBenchService1 Service { get; }

    public void Execute(CommandContext context, BenchCommand81 command)
    {
    }
}

public record struct BenchCommand82 : ICommand;

/// <summary>
/// 82 - 2 * 40 = 2. IBenchService2 is shared with commands 2, 42 and 122, query 2, flows 2 and 42,
/// and screen 2.
/// </summary>
public sealed class BenchCommand82Handler : ICommandHandler<BenchCommand82>
{
    public BenchCommand82Handler(IBenchService2 service)
    {
        Service = service;
    }

    public IBenchService2 Service { get; }

    public void Execute(CommandContext context, BenchCommand82 command)
    {
    }
}

public record struct BenchCommand83 : ICommand;

public sealed class BenchCommand83Handler : ICommandHandler<BenchCommand83>
{
    public BenchCommand83Handler(IBenchService3 service)
    {
        Service = service;
    }

    public IBenchService3 Service { get; }

    public void Execute(CommandContext context, BenchCommand83 command)
    {
    }
}

public record struct BenchCommand84 : ICommand;

public sealed class BenchCommand84Handler : ICommandHandler<BenchCommand84>
{
    public BenchCommand84Handler(IBenchService4 service)
    {
        Service = service;
    }

    public IBenchService4 Service { get; }

    public void Execute(CommandContext context, BenchCommand84 command)
    {
    }
}

public record struct BenchCommand85 : ICommand;

/// <summary>
/// 85 - 2 * 40 = 5. IBenchService5 is shared with commands 5, 45 and 125, query 5, flows 5 and 45,
/// and screen 5.
/// </summary>
public sealed class BenchCommand85Handler : ICommandHandler<BenchCommand85>
{
    public BenchCommand85Handler(IBenchService5 service)
    {
        Service = service;
    }

    public IBenchService5 Service { get; }

    public void Execute(CommandContext context, BenchCommand85 command)
    {
    }
}

public record struct BenchCommand86 : ICommand;

public sealed class BenchCommand86Handler : ICommandHandler<BenchCommand86>
{
    public BenchCommand86Handler(IBenchService6 service)
    {
        Service = service;
    }

    public IBenchService6 Service { get; }

    public void Execute(CommandContext context, BenchCommand86 command)
    {
    }
}

public record struct BenchCommand87 : ICommand;

public sealed class BenchCommand87Handler : ICommandHandler<BenchCommand87>
{
    public BenchCommand87Handler(IBenchService7 service)
    {
        Service = service;
    }

    public IBenchService7 Service { get; }

    public void Execute(CommandContext context, BenchCommand87 command)
    {
    }
}

public record struct BenchCommand88 : ICommand;

/// <summary>
/// 88 - 2 * 40 = 8. IBenchService8 is shared with commands 8, 48 and 128, query 8, flows 8 and 48,
/// and screen 8.
/// </summary>
public sealed class BenchCommand88Handler : ICommandHandler<BenchCommand88>
{
    public BenchCommand88Handler(IBenchService8 service)
    {
        Service = service;
    }

    public IBenchService8 Service { get; }

    public void Execute(CommandContext context, BenchCommand88 command)
    {
    }
}

public record struct BenchCommand89 : ICommand;

public sealed class BenchCommand89Handler : ICommandHandler<BenchCommand89>
{
    public BenchCommand89Handler(IBenchService9 service)
    {
        Service = service;
    }

    public IBenchService9 Service { get; }

    public void Execute(CommandContext context, BenchCommand89 command)
    {
    }
}

public record struct BenchCommand90 : ICommand;

public sealed class BenchCommand90Handler : ICommandHandler<BenchCommand90>
{
    public BenchCommand90Handler(IBenchService10 service)
    {
        Service = service;
    }

    public IBenchService10 Service { get; }

    public void Execute(CommandContext context, BenchCommand90 command)
    {
    }
}

public record struct BenchCommand91 : ICommand;

/// <summary>
/// 91 - 2 * 40 = 11. IBenchService11 is shared with commands 11, 51 and 131, query 11, flows 11 and
/// 51, and screen 11.
/// </summary>
public sealed class BenchCommand91Handler : ICommandHandler<BenchCommand91>
{
    public BenchCommand91Handler(IBenchService11 service)
    {
        Service = service;
    }

    public IBenchService11 Service { get; }

    public void Execute(CommandContext context, BenchCommand91 command)
    {
    }
}

public record struct BenchCommand92 : ICommand;

public sealed class BenchCommand92Handler : ICommandHandler<BenchCommand92>
{
    public BenchCommand92Handler(IBenchService12 service)
    {
        Service = service;
    }

    public IBenchService12 Service { get; }

    public void Execute(CommandContext context, BenchCommand92 command)
    {
    }
}

public record struct BenchCommand93 : ICommand;

public sealed class BenchCommand93Handler : ICommandHandler<BenchCommand93>
{
    public BenchCommand93Handler(IBenchService13 service)
    {
        Service = service;
    }

    public IBenchService13 Service { get; }

    public void Execute(CommandContext context, BenchCommand93 command)
    {
    }
}

public record struct BenchCommand94 : ICommand;

/// <summary>
/// 94 - 2 * 40 = 14. IBenchService14 is shared with commands 14, 54 and 134, query 14, flows 14 and
/// 54, and screen 14.
/// </summary>
public sealed class BenchCommand94Handler : ICommandHandler<BenchCommand94>
{
    public BenchCommand94Handler(IBenchService14 service)
    {
        Service = service;
    }

    public IBenchService14 Service { get; }

    public void Execute(CommandContext context, BenchCommand94 command)
    {
    }
}

public record struct BenchCommand95 : ICommand;

public sealed class BenchCommand95Handler : ICommandHandler<BenchCommand95>
{
    public BenchCommand95Handler(IBenchService15 service)
    {
        Service = service;
    }

    public IBenchService15 Service { get; }

    public void Execute(CommandContext context, BenchCommand95 command)
    {
    }
}

public record struct BenchCommand96 : ICommand;

public sealed class BenchCommand96Handler : ICommandHandler<BenchCommand96>
{
    public BenchCommand96Handler(IBenchService16 service)
    {
        Service = service;
    }

    public IBenchService16 Service { get; }

    public void Execute(CommandContext context, BenchCommand96 command)
    {
    }
}

public record struct BenchCommand97 : ICommand;

/// <summary>
/// 97 - 2 * 40 = 17. IBenchService17 is shared with commands 17, 57 and 137, query 17, flows 17 and
/// 57, and screen 17.
/// </summary>
public sealed class BenchCommand97Handler : ICommandHandler<BenchCommand97>
{
    public BenchCommand97Handler(IBenchService17 service)
    {
        Service = service;
    }

    public IBenchService17 Service { get; }

    public void Execute(CommandContext context, BenchCommand97 command)
    {
    }
}

public record struct BenchCommand98 : ICommand;

public sealed class BenchCommand98Handler : ICommandHandler<BenchCommand98>
{
    public BenchCommand98Handler(IBenchService18 service)
    {
        Service = service;
    }

    public IBenchService18 Service { get; }

    public void Execute(CommandContext context, BenchCommand98 command)
    {
    }
}

public record struct BenchCommand99 : ICommand;

public sealed class BenchCommand99Handler : ICommandHandler<BenchCommand99>
{
    public BenchCommand99Handler(IBenchService19 service)
    {
        Service = service;
    }

    public IBenchService19 Service { get; }

    public void Execute(CommandContext context, BenchCommand99 command)
    {
    }
}

public record struct BenchCommand100 : ICommand;

/// <summary>
/// 100 - 2 * 40 = 20. IBenchService20 is shared with commands 20, 60 and 140, query 20, flows 20
/// and 60, and screen 20.
/// </summary>
public sealed class BenchCommand100Handler : ICommandHandler<BenchCommand100>
{
    public BenchCommand100Handler(IBenchService20 service)
    {
        Service = service;
    }

    public IBenchService20 Service { get; }

    public void Execute(CommandContext context, BenchCommand100 command)
    {
    }
}

public record struct BenchCommand101 : ICommand;

public sealed class BenchCommand101Handler : ICommandHandler<BenchCommand101>
{
    public BenchCommand101Handler(IBenchService21 service)
    {
        Service = service;
    }

    public IBenchService21 Service { get; }

    public void Execute(CommandContext context, BenchCommand101 command)
    {
    }
}

public record struct BenchCommand102 : ICommand;

public sealed class BenchCommand102Handler : ICommandHandler<BenchCommand102>
{
    public BenchCommand102Handler(IBenchService22 service)
    {
        Service = service;
    }

    public IBenchService22 Service { get; }

    public void Execute(CommandContext context, BenchCommand102 command)
    {
    }
}

public record struct BenchCommand103 : ICommand;

/// <summary>
/// 103 - 2 * 40 = 23. IBenchService23 is shared with commands 23, 63 and 143, query 23, flows 23
/// and 63, and screen 23.
/// </summary>
public sealed class BenchCommand103Handler : ICommandHandler<BenchCommand103>
{
    public BenchCommand103Handler(IBenchService23 service)
    {
        Service = service;
    }

    public IBenchService23 Service { get; }

    public void Execute(CommandContext context, BenchCommand103 command)
    {
    }
}

public record struct BenchCommand104 : ICommand;

public sealed class BenchCommand104Handler : ICommandHandler<BenchCommand104>
{
    public BenchCommand104Handler(IBenchService24 service)
    {
        Service = service;
    }

    public IBenchService24 Service { get; }

    public void Execute(CommandContext context, BenchCommand104 command)
    {
    }
}

public record struct BenchCommand105 : ICommand;

public sealed class BenchCommand105Handler : ICommandHandler<BenchCommand105>
{
    public BenchCommand105Handler(IBenchService25 service)
    {
        Service = service;
    }

    public IBenchService25 Service { get; }

    public void Execute(CommandContext context, BenchCommand105 command)
    {
    }
}

public record struct BenchCommand106 : ICommand;

/// <summary>
/// 106 - 2 * 40 = 26. IBenchService26 is shared with commands 26, 66 and 146, query 26, flows 26
/// and 66, and screen 26.
/// </summary>
public sealed class BenchCommand106Handler : ICommandHandler<BenchCommand106>
{
    public BenchCommand106Handler(IBenchService26 service)
    {
        Service = service;
    }

    public IBenchService26 Service { get; }

    public void Execute(CommandContext context, BenchCommand106 command)
    {
    }
}

public record struct BenchCommand107 : ICommand;

public sealed class BenchCommand107Handler : ICommandHandler<BenchCommand107>
{
    public BenchCommand107Handler(IBenchService27 service)
    {
        Service = service;
    }

    public IBenchService27 Service { get; }

    public void Execute(CommandContext context, BenchCommand107 command)
    {
    }
}

public record struct BenchCommand108 : ICommand;

public sealed class BenchCommand108Handler : ICommandHandler<BenchCommand108>
{
    public BenchCommand108Handler(IBenchService28 service)
    {
        Service = service;
    }

    public IBenchService28 Service { get; }

    public void Execute(CommandContext context, BenchCommand108 command)
    {
    }
}

public record struct BenchCommand109 : ICommand;

/// <summary>
/// 109 - 2 * 40 = 29. IBenchService29 is shared with commands 29, 69 and 149, query 29, flows 29
/// and 69, and screen 29. It is the service both the commands and the queries end on.
/// </summary>
public sealed class BenchCommand109Handler : ICommandHandler<BenchCommand109>
{
    public BenchCommand109Handler(IBenchService29 service)
    {
        Service = service;
    }

    public IBenchService29 Service { get; }

    public void Execute(CommandContext context, BenchCommand109 command)
    {
    }
}

public record struct BenchCommand110 : ICommand;

public sealed class BenchCommand110Handler : ICommandHandler<BenchCommand110>
{
    public BenchCommand110Handler(IBenchService30 service)
    {
        Service = service;
    }

    public IBenchService30 Service { get; }

    public void Execute(CommandContext context, BenchCommand110 command)
    {
    }
}

public record struct BenchCommand111 : ICommand;

public sealed class BenchCommand111Handler : ICommandHandler<BenchCommand111>
{
    public BenchCommand111Handler(IBenchService31 service)
    {
        Service = service;
    }

    public IBenchService31 Service { get; }

    public void Execute(CommandContext context, BenchCommand111 command)
    {
    }
}

public record struct BenchCommand112 : ICommand;

/// <summary>
/// 112 - 2 * 40 = 32. IBenchService32 has six consumers: commands 32, 72 and 112, flows 32 and 72,
/// and screen 32.
/// </summary>
public sealed class BenchCommand112Handler : ICommandHandler<BenchCommand112>
{
    public BenchCommand112Handler(IBenchService32 service)
    {
        Service = service;
    }

    public IBenchService32 Service { get; }

    public void Execute(CommandContext context, BenchCommand112 command)
    {
    }
}

public record struct BenchCommand113 : ICommand;

public sealed class BenchCommand113Handler : ICommandHandler<BenchCommand113>
{
    public BenchCommand113Handler(IBenchService33 service)
    {
        Service = service;
    }

    public IBenchService33 Service { get; }

    public void Execute(CommandContext context, BenchCommand113 command)
    {
    }
}

public record struct BenchCommand114 : ICommand;

public sealed class BenchCommand114Handler : ICommandHandler<BenchCommand114>
{
    public BenchCommand114Handler(IBenchService34 service)
    {
        Service = service;
    }

    public IBenchService34 Service { get; }

    public void Execute(CommandContext context, BenchCommand114 command)
    {
    }
}

public record struct BenchCommand115 : ICommand;

/// <summary>
/// 115 - 2 * 40 = 35. IBenchService35 has six consumers: commands 35, 75 and 115, flows 35 and 75,
/// and screen 35.
/// </summary>
public sealed class BenchCommand115Handler : ICommandHandler<BenchCommand115>
{
    public BenchCommand115Handler(IBenchService35 service)
    {
        Service = service;
    }

    public IBenchService35 Service { get; }

    public void Execute(CommandContext context, BenchCommand115 command)
    {
    }
}

public record struct BenchCommand116 : ICommand;

public sealed class BenchCommand116Handler : ICommandHandler<BenchCommand116>
{
    public BenchCommand116Handler(IBenchService36 service)
    {
        Service = service;
    }

    public IBenchService36 Service { get; }

    public void Execute(CommandContext context, BenchCommand116 command)
    {
    }
}

public record struct BenchCommand117 : ICommand;

public sealed class BenchCommand117Handler : ICommandHandler<BenchCommand117>
{
    public BenchCommand117Handler(IBenchService37 service)
    {
        Service = service;
    }

    public IBenchService37 Service { get; }

    public void Execute(CommandContext context, BenchCommand117 command)
    {
    }
}

public record struct BenchCommand118 : ICommand;

/// <summary>
/// 118 - 2 * 40 = 38. IBenchService38 has six consumers: commands 38, 78 and 118, flows 38 and 78,
/// and screen 38.
/// </summary>
public sealed class BenchCommand118Handler : ICommandHandler<BenchCommand118>
{
    public BenchCommand118Handler(IBenchService38 service)
    {
        Service = service;
    }

    public IBenchService38 Service { get; }

    public void Execute(CommandContext context, BenchCommand118 command)
    {
    }
}

public record struct BenchCommand119 : ICommand;

/// <summary>
/// The last command handler to take a service above 29. The thirty that follow cover only services
/// 0 to 29.
/// </summary>
public sealed class BenchCommand119Handler : ICommandHandler<BenchCommand119>
{
    public BenchCommand119Handler(IBenchService39 service)
    {
        Service = service;
    }

    public IBenchService39 Service { get; }

    public void Execute(CommandContext context, BenchCommand119 command)
    {
    }
}

public record struct BenchCommand120 : ICommand;

/// <summary>
/// Third wrap: 120 - 3 * 40 = 0. This pass is partial, with 30 handlers left for 40 services.
/// </summary>
public sealed class BenchCommand120Handler : ICommandHandler<BenchCommand120>
{
    public BenchCommand120Handler(IBenchService0 service)
    {
        Service = service;
    }

    public IBenchService0 Service { get; }

    public void Execute(CommandContext context, BenchCommand120 command)
    {
    }
}

public record struct BenchCommand121 : ICommand;

/// <summary>
/// 121 - 3 * 40 = 1. IBenchService1 is shared with commands 1, 41 and 81, query 1, flows 1 and 41,
/// and screen 1.
/// </summary>
public sealed class BenchCommand121Handler : ICommandHandler<BenchCommand121>
{
    public BenchCommand121Handler(IBenchService1 service)
    {
        Service = service;
    }

    public IBenchService1 Service { get; }

    public void Execute(CommandContext context, BenchCommand121 command)
    {
    }
}

public record struct BenchCommand122 : ICommand;

public sealed class BenchCommand122Handler : ICommandHandler<BenchCommand122>
{
    public BenchCommand122Handler(IBenchService2 service)
    {
        Service = service;
    }

    public IBenchService2 Service { get; }

    public void Execute(CommandContext context, BenchCommand122 command)
    {
    }
}

public record struct BenchCommand123 : ICommand;

public sealed class BenchCommand123Handler : ICommandHandler<BenchCommand123>
{
    public BenchCommand123Handler(IBenchService3 service)
    {
        Service = service;
    }

    public IBenchService3 Service { get; }

    public void Execute(CommandContext context, BenchCommand123 command)
    {
    }
}

public record struct BenchCommand124 : ICommand;

/// <summary>
/// 124 - 3 * 40 = 4. IBenchService4 is shared with commands 4, 44 and 84, query 4, flows 4 and 44,
/// and screen 4.
/// </summary>
public sealed class BenchCommand124Handler : ICommandHandler<BenchCommand124>
{
    public BenchCommand124Handler(IBenchService4 service)
    {
        Service = service;
    }

    public IBenchService4 Service { get; }

    public void Execute(CommandContext context, BenchCommand124 command)
    {
    }
}

public record struct BenchCommand125 : ICommand;

public sealed class BenchCommand125Handler : ICommandHandler<BenchCommand125>
{
    public BenchCommand125Handler(IBenchService5 service)
    {
        Service = service;
    }

    public IBenchService5 Service { get; }

    public void Execute(CommandContext context, BenchCommand125 command)
    {
    }
}

public record struct BenchCommand126 : ICommand;

public sealed class BenchCommand126Handler : ICommandHandler<BenchCommand126>
{
    public BenchCommand126Handler(IBenchService6 service)
    {
        Service = service;
    }

    public IBenchService6 Service { get; }

    public void Execute(CommandContext context, BenchCommand126 command)
    {
    }
}

public record struct BenchCommand127 : ICommand;

/// <summary>
/// 127 - 3 * 40 = 7. IBenchService7 is shared with commands 7, 47 and 87, query 7, flows 7 and 47,
/// and screen 7.
/// </summary>
public sealed class BenchCommand127Handler : ICommandHandler<BenchCommand127>
{
    public BenchCommand127Handler(IBenchService7 service)
    {
        Service = service;
    }

    public IBenchService7 Service { get; }

    public void Execute(CommandContext context, BenchCommand127 command)
    {
    }
}

public record struct BenchCommand128 : ICommand;

public sealed class BenchCommand128Handler : ICommandHandler<BenchCommand128>
{
    public BenchCommand128Handler(IBenchService8 service)
    {
        Service = service;
    }

    public IBenchService8 Service { get; }

    public void Execute(CommandContext context, BenchCommand128 command)
    {
    }
}

public record struct BenchCommand129 : ICommand;

public sealed class BenchCommand129Handler : ICommandHandler<BenchCommand129>
{
    public BenchCommand129Handler(IBenchService9 service)
    {
        Service = service;
    }

    public IBenchService9 Service { get; }

    public void Execute(CommandContext context, BenchCommand129 command)
    {
    }
}

public record struct BenchCommand130 : ICommand;

/// <summary>
/// 130 - 3 * 40 = 10. IBenchService10 is shared with commands 10, 50 and 90, query 10, flows 10 and
/// 50, and screen 10.
/// </summary>
public sealed class BenchCommand130Handler : ICommandHandler<BenchCommand130>
{
    public BenchCommand130Handler(IBenchService10 service)
    {
        Service = service;
    }

    public IBenchService10 Service { get; }

    public void Execute(CommandContext context, BenchCommand130 command)
    {
    }
}

public record struct BenchCommand131 : ICommand;

public sealed class BenchCommand131Handler : ICommandHandler<BenchCommand131>
{
    public BenchCommand131Handler(IBenchService11 service)
    {
        Service = service;
    }

    public IBenchService11 Service { get; }

    public void Execute(CommandContext context, BenchCommand131 command)
    {
    }
}

public record struct BenchCommand132 : ICommand;

public sealed class BenchCommand132Handler : ICommandHandler<BenchCommand132>
{
    public BenchCommand132Handler(IBenchService12 service)
    {
        Service = service;
    }

    public IBenchService12 Service { get; }

    public void Execute(CommandContext context, BenchCommand132 command)
    {
    }
}

public record struct BenchCommand133 : ICommand;

/// <summary>
/// 133 - 3 * 40 = 13. IBenchService13 is shared with commands 13, 53 and 93, query 13, flows 13 and
/// 53, and screen 13.
/// </summary>
public sealed class BenchCommand133Handler : ICommandHandler<BenchCommand133>
{
    public BenchCommand133Handler(IBenchService13 service)
    {
        Service = service;
    }

    public IBenchService13 Service { get; }

    public void Execute(CommandContext context, BenchCommand133 command)
    {
    }
}

public record struct BenchCommand134 : ICommand;

public sealed class BenchCommand134Handler : ICommandHandler<BenchCommand134>
{
    public BenchCommand134Handler(IBenchService14 service)
    {
        Service = service;
    }

    public IBenchService14 Service { get; }

    public void Execute(CommandContext context, BenchCommand134 command)
    {
    }
}

public record struct BenchCommand135 : ICommand;

public sealed class BenchCommand135Handler : ICommandHandler<BenchCommand135>
{
    public BenchCommand135Handler(IBenchService15 service)
    {
        Service = service;
    }

    public IBenchService15 Service { get; }

    public void Execute(CommandContext context, BenchCommand135 command)
    {
    }
}

public record struct BenchCommand136 : ICommand;

public sealed class BenchCommand136Handler : ICommandHandler<BenchCommand136>
{
    public BenchCommand136Handler(IBenchService16 service)
    {
        Service = service;
    }

    public IBenchService16 Service { get; }

    public void Execute(CommandContext context, BenchCommand136 command)
    {
    }
}

public record struct BenchCommand137 : ICommand;

public sealed class BenchCommand137Handler : ICommandHandler<BenchCommand137>
{
    public BenchCommand137Handler(IBenchService17 service)
    {
        Service = service;
    }

    public IBenchService17 Service { get; }

    public void Execute(CommandContext context, BenchCommand137 command)
    {
    }
}

public record struct BenchCommand138 : ICommand;

public sealed class BenchCommand138Handler : ICommandHandler<BenchCommand138>
{
    public BenchCommand138Handler(IBenchService18 service)
    {
        Service = service;
    }

    public IBenchService18 Service { get; }

    public void Execute(CommandContext context, BenchCommand138 command)
    {
    }
}

public record struct BenchCommand139 : ICommand;

public sealed class BenchCommand139Handler : ICommandHandler<BenchCommand139>
{
    public BenchCommand139Handler(IBenchService19 service)
    {
        Service = service;
    }

    public IBenchService19 Service { get; }

    public void Execute(CommandContext context, BenchCommand139 command)
    {
    }
}

public record struct BenchCommand140 : ICommand;

public sealed class BenchCommand140Handler : ICommandHandler<BenchCommand140>
{
    public BenchCommand140Handler(IBenchService20 service)
    {
        Service = service;
    }

    public IBenchService20 Service { get; }

    public void Execute(CommandContext context, BenchCommand140 command)
    {
    }
}

public record struct BenchCommand141 : ICommand;

public sealed class BenchCommand141Handler : ICommandHandler<BenchCommand141>
{
    public BenchCommand141Handler(IBenchService21 service)
    {
        Service = service;
    }

    public IBenchService21 Service { get; }

    public void Execute(CommandContext context, BenchCommand141 command)
    {
    }
}

public record struct BenchCommand142 : ICommand;

public sealed class BenchCommand142Handler : ICommandHandler<BenchCommand142>
{
    public BenchCommand142Handler(IBenchService22 service)
    {
        Service = service;
    }

    public IBenchService22 Service { get; }

    public void Execute(CommandContext context, BenchCommand142 command)
    {
    }
}

public record struct BenchCommand143 : ICommand;

public sealed class BenchCommand143Handler : ICommandHandler<BenchCommand143>
{
    public BenchCommand143Handler(IBenchService23 service)
    {
        Service = service;
    }

    public IBenchService23 Service { get; }

    public void Execute(CommandContext context, BenchCommand143 command)
    {
    }
}

public record struct BenchCommand144 : ICommand;

public sealed class BenchCommand144Handler : ICommandHandler<BenchCommand144>
{
    public BenchCommand144Handler(IBenchService24 service)
    {
        Service = service;
    }

    public IBenchService24 Service { get; }

    public void Execute(CommandContext context, BenchCommand144 command)
    {
    }
}

public record struct BenchCommand145 : ICommand;

public sealed class BenchCommand145Handler : ICommandHandler<BenchCommand145>
{
    public BenchCommand145Handler(IBenchService25 service)
    {
        Service = service;
    }

    public IBenchService25 Service { get; }

    public void Execute(CommandContext context, BenchCommand145 command)
    {
    }
}

public record struct BenchCommand146 : ICommand;

public sealed class BenchCommand146Handler : ICommandHandler<BenchCommand146>
{
    public BenchCommand146Handler(IBenchService26 service)
    {
        Service = service;
    }

    public IBenchService26 Service { get; }

    public void Execute(CommandContext context, BenchCommand146 command)
    {
    }
}

public record struct BenchCommand147 : ICommand;

public sealed class BenchCommand147Handler : ICommandHandler<BenchCommand147>
{
    public BenchCommand147Handler(IBenchService27 service)
    {
        Service = service;
    }

    public IBenchService27 Service { get; }

    public void Execute(CommandContext context, BenchCommand147 command)
    {
    }
}

public record struct BenchCommand148 : ICommand;

public sealed class BenchCommand148Handler : ICommandHandler<BenchCommand148>
{
    public BenchCommand148Handler(IBenchService28 service)
    {
        Service = service;
    }

    public IBenchService28 Service { get; }

    public void Execute(CommandContext context, BenchCommand148 command)
    {
    }
}

public record struct BenchCommand149 : ICommand;

/// <summary>
/// Last command handler: 149 - 3 * 40 = 29. As 150 = 3 * 40 + 30, services 0 to 29 serve four
/// command handlers each and services 30 to 39 serve three.
/// </summary>
public sealed class BenchCommand149Handler : ICommandHandler<BenchCommand149>
{
    public BenchCommand149Handler(IBenchService29 service)
    {
        Service = service;
    }

    public IBenchService29 Service { get; }

    public void Execute(CommandContext context, BenchCommand149 command)
    {
    }
}

/// <summary>
/// The int type argument declares the result type. It has to agree with the second argument of the
/// handler's interface and with Execute's return type.
/// </summary>
public record struct BenchQuery0 : ICommand<int>;

/// <summary>
/// Implements the two-argument handler interface, which is a separate generic type from the
/// one-argument form used by the commands above. Code that scans for handlers has to look for both
/// definitions to find this class.
/// </summary>
public sealed class BenchQuery0Handler : ICommandHandler<BenchQuery0, int>
{
    /// <summary>
    /// Service numbering starts again at 0 for this group, independently of where the commands
    /// stopped.
    /// </summary>
    public BenchQuery0Handler(IBenchService0 service)
    {
        Service = service;
    }

    public IBenchService0 Service { get; }

    /// <summary>
    /// Returns the query's own index, so a caller can tell from the result which handler ran. Index
    /// 0 is the exception, because it equals the default int and looks the same as no result.
    /// </summary>
    public int Execute(CommandContext context, BenchQuery0 command) => 0;
}

/// <summary>
/// Empty like the commands, so the query passes no input to its handler and the answer depends on
/// the type alone.
/// </summary>
public record struct BenchQuery1 : ICommand<int>;

public sealed class BenchQuery1Handler : ICommandHandler<BenchQuery1, int>
{
    public BenchQuery1Handler(IBenchService1 service)
    {
        Service = service;
    }

    public IBenchService1 Service { get; }

    /// <summary>
    /// The first result in this group that differs from default(int), so getting 1 shows that this
    /// handler was really reached.
    /// </summary>
    public int Execute(CommandContext context, BenchQuery1 command) => 1;
}

public record struct BenchQuery2 : ICommand<int>;

public sealed class BenchQuery2Handler : ICommandHandler<BenchQuery2, int>
{
    public BenchQuery2Handler(IBenchService2 service)
    {
        Service = service;
    }

    public IBenchService2 Service { get; }

    public int Execute(CommandContext context, BenchQuery2 command) => 2;
}

public record struct BenchQuery3 : ICommand<int>;

public sealed class BenchQuery3Handler : ICommandHandler<BenchQuery3, int>
{
    public BenchQuery3Handler(IBenchService3 service)
    {
        Service = service;
    }

    public IBenchService3 Service { get; }

    public int Execute(CommandContext context, BenchQuery3 command) => 3;
}

public record struct BenchQuery4 : ICommand<int>;

public sealed class BenchQuery4Handler : ICommandHandler<BenchQuery4, int>
{
    public BenchQuery4Handler(IBenchService4 service)
    {
        Service = service;
    }

    public IBenchService4 Service { get; }

    /// <summary>
    /// The constant comes from the method body and not from the injected service, so the result is
    /// the same whichever implementation of IBenchService4 is registered.
    /// </summary>
    public int Execute(CommandContext context, BenchQuery4 command) => 4;
}

public record struct BenchQuery5 : ICommand<int>;

public sealed class BenchQuery5Handler : ICommandHandler<BenchQuery5, int>
{
    public BenchQuery5Handler(IBenchService5 service)
    {
        Service = service;
    }

    public IBenchService5 Service { get; }

    public int Execute(CommandContext context, BenchQuery5 command) => 5;
}

public record struct BenchQuery6 : ICommand<int>;

public sealed class BenchQuery6Handler : ICommandHandler<BenchQuery6, int>
{
    public BenchQuery6Handler(IBenchService6 service)
    {
        Service = service;
    }

    public IBenchService6 Service { get; }

    /// <summary>
    /// The int comes back through a typed return value, so a call through the closed interface does
    /// not box it.
    /// </summary>
    public int Execute(CommandContext context, BenchQuery6 command) => 6;
}

public record struct BenchQuery7 : ICommand<int>;

public sealed class BenchQuery7Handler : ICommandHandler<BenchQuery7, int>
{
    public BenchQuery7Handler(IBenchService7 service)
    {
        Service = service;
    }

    public IBenchService7 Service { get; }

    public int Execute(CommandContext context, BenchQuery7 command) => 7;
}

public record struct BenchQuery8 : ICommand<int>;

public sealed class BenchQuery8Handler : ICommandHandler<BenchQuery8, int>
{
    public BenchQuery8Handler(IBenchService8 service)
    {
        Service = service;
    }

    public IBenchService8 Service { get; }

    public int Execute(CommandContext context, BenchQuery8 command) => 8;
}

public record struct BenchQuery9 : ICommand<int>;

public sealed class BenchQuery9Handler : ICommandHandler<BenchQuery9, int>
{
    public BenchQuery9Handler(IBenchService9 service)
    {
        Service = service;
    }

    public IBenchService9 Service { get; }

    public int Execute(CommandContext context, BenchQuery9 command) => 9;
}

public record struct BenchQuery10 : ICommand<int>;

public sealed class BenchQuery10Handler : ICommandHandler<BenchQuery10, int>
{
    public BenchQuery10Handler(IBenchService10 service)
    {
        Service = service;
    }

    public IBenchService10 Service { get; }

    /// <summary>
    /// Neither the context nor the command is read. A dispatcher may pass any values here and still
    /// get 10.
    /// </summary>
    public int Execute(CommandContext context, BenchQuery10 command) => 10;
}

public record struct BenchQuery11 : ICommand<int>;

public sealed class BenchQuery11Handler : ICommandHandler<BenchQuery11, int>
{
    public BenchQuery11Handler(IBenchService11 service)
    {
        Service = service;
    }

    public IBenchService11 Service { get; }

    public int Execute(CommandContext context, BenchQuery11 command) => 11;
}

public record struct BenchQuery12 : ICommand<int>;

public sealed class BenchQuery12Handler : ICommandHandler<BenchQuery12, int>
{
    public BenchQuery12Handler(IBenchService12 service)
    {
        Service = service;
    }

    public IBenchService12 Service { get; }

    public int Execute(CommandContext context, BenchQuery12 command) => 12;
}

public record struct BenchQuery13 : ICommand<int>;

public sealed class BenchQuery13Handler : ICommandHandler<BenchQuery13, int>
{
    public BenchQuery13Handler(IBenchService13 service)
    {
        Service = service;
    }

    public IBenchService13 Service { get; }

    public int Execute(CommandContext context, BenchQuery13 command) => 13;
}

public record struct BenchQuery14 : ICommand<int>;

public sealed class BenchQuery14Handler : ICommandHandler<BenchQuery14, int>
{
    public BenchQuery14Handler(IBenchService14 service)
    {
        Service = service;
    }

    public IBenchService14 Service { get; }

    public int Execute(CommandContext context, BenchQuery14 command) => 14;
}

public record struct BenchQuery15 : ICommand<int>;

public sealed class BenchQuery15Handler : ICommandHandler<BenchQuery15, int>
{
    public BenchQuery15Handler(IBenchService15 service)
    {
        Service = service;
    }

    public IBenchService15 Service { get; }

    /// <summary>
    /// Results have to stay distinct across the group if they are to identify handlers. Copying
    /// this pair for a new query means changing this number as well as the names.
    /// </summary>
    public int Execute(CommandContext context, BenchQuery15 command) => 15;
}

public record struct BenchQuery16 : ICommand<int>;

public sealed class BenchQuery16Handler : ICommandHandler<BenchQuery16, int>
{
    public BenchQuery16Handler(IBenchService16 service)
    {
        Service = service;
    }

    public IBenchService16 Service { get; }

    public int Execute(CommandContext context, BenchQuery16 command) => 16;
}

public record struct BenchQuery17 : ICommand<int>;

public sealed class BenchQuery17Handler : ICommandHandler<BenchQuery17, int>
{
    public BenchQuery17Handler(IBenchService17 service)
    {
        Service = service;
    }

    public IBenchService17 Service { get; }

    public int Execute(CommandContext context, BenchQuery17 command) => 17;
}

public record struct BenchQuery18 : ICommand<int>;

public sealed class BenchQuery18Handler : ICommandHandler<BenchQuery18, int>
{
    public BenchQuery18Handler(IBenchService18 service)
    {
        Service = service;
    }

    public IBenchService18 Service { get; }

    public int Execute(CommandContext context, BenchQuery18 command) => 18;
}

public record struct BenchQuery19 : ICommand<int>;

public sealed class BenchQuery19Handler : ICommandHandler<BenchQuery19, int>
{
    public BenchQuery19Handler(IBenchService19 service)
    {
        Service = service;
    }

    public IBenchService19 Service { get; }

    public int Execute(CommandContext context, BenchQuery19 command) => 19;
}

public record struct BenchQuery20 : ICommand<int>;

/// <summary>
/// The thirty queries stay below 40, so class index, service index and returned number agree
/// throughout this group, here 20 in all three places.
/// </summary>
public sealed class BenchQuery20Handler : ICommandHandler<BenchQuery20, int>
{
    public BenchQuery20Handler(IBenchService20 service)
    {
        Service = service;
    }

    public IBenchService20 Service { get; }

    public int Execute(CommandContext context, BenchQuery20 command) => 20;
}

public record struct BenchQuery21 : ICommand<int>;

public sealed class BenchQuery21Handler : ICommandHandler<BenchQuery21, int>
{
    public BenchQuery21Handler(IBenchService21 service)
    {
        Service = service;
    }

    public IBenchService21 Service { get; }

    public int Execute(CommandContext context, BenchQuery21 command) => 21;
}

public record struct BenchQuery22 : ICommand<int>;

public sealed class BenchQuery22Handler : ICommandHandler<BenchQuery22, int>
{
    public BenchQuery22Handler(IBenchService22 service)
    {
        Service = service;
    }

    public IBenchService22 Service { get; }

    public int Execute(CommandContext context, BenchQuery22 command) => 22;
}

public record struct BenchQuery23 : ICommand<int>;

public sealed class BenchQuery23Handler : ICommandHandler<BenchQuery23, int>
{
    public BenchQuery23Handler(IBenchService23 service)
    {
        Service = service;
    }

    public IBenchService23 Service { get; }

    public int Execute(CommandContext context, BenchQuery23 command) => 23;
}

public record struct BenchQuery24 : ICommand<int>;

public sealed class BenchQuery24Handler : ICommandHandler<BenchQuery24, int>
{
    public BenchQuery24Handler(IBenchService24 service)
    {
        Service = service;
    }

    public IBenchService24 Service { get; }

    public int Execute(CommandContext context, BenchQuery24 command) => 24;
}

public record struct BenchQuery25 : ICommand<int>;

public sealed class BenchQuery25Handler : ICommandHandler<BenchQuery25, int>
{
    public BenchQuery25Handler(IBenchService25 service)
    {
        Service = service;
    }

    public IBenchService25 Service { get; }

    public int Execute(CommandContext context, BenchQuery25 command) => 25;
}

public record struct BenchQuery26 : ICommand<int>;

public sealed class BenchQuery26Handler : ICommandHandler<BenchQuery26, int>
{
    public BenchQuery26Handler(IBenchService26 service)
    {
        Service = service;
    }

    public IBenchService26 Service { get; }

    public int Execute(CommandContext context, BenchQuery26 command) => 26;
}

public record struct BenchQuery27 : ICommand<int>;

public sealed class BenchQuery27Handler : ICommandHandler<BenchQuery27, int>
{
    public BenchQuery27Handler(IBenchService27 service)
    {
        Service = service;
    }

    public IBenchService27 Service { get; }

    public int Execute(CommandContext context, BenchQuery27 command) => 27;
}

public record struct BenchQuery28 : ICommand<int>;

public sealed class BenchQuery28Handler : ICommandHandler<BenchQuery28, int>
{
    public BenchQuery28Handler(IBenchService28 service)
    {
        Service = service;
    }

    public IBenchService28 Service { get; }

    public int Execute(CommandContext context, BenchQuery28 command) => 28;
}

public record struct BenchQuery29 : ICommand<int>;

/// <summary>
/// Last of the thirty queries. Services 30 to 39 have no query handler, which is one of the two
/// consumers they lack compared with services 0 to 29.
/// </summary>
public sealed class BenchQuery29Handler : ICommandHandler<BenchQuery29, int>
{
    public BenchQuery29Handler(IBenchService29 service)
    {
        Service = service;
    }

    public IBenchService29 Service { get; }

    /// <summary>
    /// Returned values run from 0 to 29 without gaps, so executing each query once and adding the
    /// results gives 29 * 30 / 2 = 435.
    /// </summary>
    public int Execute(CommandContext context, BenchQuery29 command) => 29;
}

/// <summary>
/// A third message kind: it implements IFlow, not ICommand, so it cannot be given to a command
/// handler even though it is just as empty.
/// </summary>
public record struct BenchFlow0 : IFlow;

/// <summary>
/// Pairs one flow type with one runner through the closed interface, the same scheme as the command
/// handlers but on a separate generic definition that a scan has to look for as well.
/// </summary>
public sealed class BenchFlow0Runner : IFlowRunner<BenchFlow0>
{
    /// <summary>
    /// Starts another pass at IBenchService0. The flows cover the services twice, with runner N
    /// taking service N mod 40.
    /// </summary>
    public BenchFlow0Runner(IBenchService0 service)
    {
        Service = service;
    }

    public IBenchService0 Service { get; }

    /// <summary>
    /// Returns a task that is already complete, so awaiting it continues at once without a thread
    /// switch. The method is not marked async and builds no state machine.
    /// </summary>
    public Task Execute(FlowContext context, BenchFlow0 flow) => Task.CompletedTask;
}

public record struct BenchFlow1 : IFlow;

public sealed class BenchFlow1Runner : IFlowRunner<BenchFlow1>
{
    public BenchFlow1Runner(IBenchService1 service)
    {
        Service = service;
    }

    public IBenchService1 Service { get; }

    /// <summary>
    /// If work is added here without making the method async, an exception from it is thrown at the
    /// call itself and not stored in the returned task.
    /// </summary>
    public Task Execute(FlowContext context, BenchFlow1 flow) => Task.CompletedTask;
}

public record struct BenchFlow2 : IFlow;

public sealed class BenchFlow2Runner : IFlowRunner<BenchFlow2>
{
    public BenchFlow2Runner(IBenchService2 service)
    {
        Service = service;
    }

    public IBenchService2 Service { get; }

    public Task Execute(FlowContext context, BenchFlow2 flow) => Task.CompletedTask;
}

public record struct BenchFlow3 : IFlow;

public sealed class BenchFlow3Runner : IFlowRunner<BenchFlow3>
{
    public BenchFlow3Runner(IBenchService3 service)
    {
        Service = service;
    }

    public IBenchService3 Service { get; }

    public Task Execute(FlowContext context, BenchFlow3 flow) => Task.CompletedTask;
}

public record struct BenchFlow4 : IFlow;

public sealed class BenchFlow4Runner : IFlowRunner<BenchFlow4>
{
    public BenchFlow4Runner(IBenchService4 service)
    {
        Service = service;
    }

    public IBenchService4 Service { get; }

    public Task Execute(FlowContext context, BenchFlow4 flow) => Task.CompletedTask;
}

public record struct BenchFlow5 : IFlow;

public sealed class BenchFlow5Runner : IFlowRunner<BenchFlow5>
{
    public BenchFlow5Runner(IBenchService5 service)
    {
        Service = service;
    }

    public IBenchService5 Service { get; }

    /// <summary>
    /// Completed tasks hold no pending work, so a caller may skip the wait here and still observe
    /// the same state.
    /// </summary>
    public Task Execute(FlowContext context, BenchFlow5 flow) => Task.CompletedTask;
}

public record struct BenchFlow6 : IFlow;

public sealed class BenchFlow6Runner : IFlowRunner<BenchFlow6>
{
    public BenchFlow6Runner(IBenchService6 service)
    {
        Service = service;
    }

    public IBenchService6 Service { get; }

    public Task Execute(FlowContext context, BenchFlow6 flow) => Task.CompletedTask;
}

public record struct BenchFlow7 : IFlow;

public sealed class BenchFlow7Runner : IFlowRunner<BenchFlow7>
{
    public BenchFlow7Runner(IBenchService7 service)
    {
        Service = service;
    }

    public IBenchService7 Service { get; }

    public Task Execute(FlowContext context, BenchFlow7 flow) => Task.CompletedTask;
}

public record struct BenchFlow8 : IFlow;

public sealed class BenchFlow8Runner : IFlowRunner<BenchFlow8>
{
    public BenchFlow8Runner(IBenchService8 service)
    {
        Service = service;
    }

    public IBenchService8 Service { get; }

    public Task Execute(FlowContext context, BenchFlow8 flow) => Task.CompletedTask;
}

public record struct BenchFlow9 : IFlow;

public sealed class BenchFlow9Runner : IFlowRunner<BenchFlow9>
{
    public BenchFlow9Runner(IBenchService9 service)
    {
        Service = service;
    }

    public IBenchService9 Service { get; }

    public Task Execute(FlowContext context, BenchFlow9 flow) => Task.CompletedTask;
}

public record struct BenchFlow10 : IFlow;

public sealed class BenchFlow10Runner : IFlowRunner<BenchFlow10>
{
    public BenchFlow10Runner(IBenchService10 service)
    {
        Service = service;
    }

    public IBenchService10 Service { get; }

    /// <summary>
    /// Starts nothing in the background, so the runner holds no work that could outlive the call or
    /// need cancelling through the context.
    /// </summary>
    public Task Execute(FlowContext context, BenchFlow10 flow) => Task.CompletedTask;
}

public record struct BenchFlow11 : IFlow;

public sealed class BenchFlow11Runner : IFlowRunner<BenchFlow11>
{
    public BenchFlow11Runner(IBenchService11 service)
    {
        Service = service;
    }

    public IBenchService11 Service { get; }

    public Task Execute(FlowContext context, BenchFlow11 flow) => Task.CompletedTask;
}

public record struct BenchFlow12 : IFlow;

public sealed class BenchFlow12Runner : IFlowRunner<BenchFlow12>
{
    public BenchFlow12Runner(IBenchService12 service)
    {
        Service = service;
    }

    public IBenchService12 Service { get; }

    public Task Execute(FlowContext context, BenchFlow12 flow) => Task.CompletedTask;
}

public record struct BenchFlow13 : IFlow;

public sealed class BenchFlow13Runner : IFlowRunner<BenchFlow13>
{
    public BenchFlow13Runner(IBenchService13 service)
    {
        Service = service;
    }

    public IBenchService13 Service { get; }

    public Task Execute(FlowContext context, BenchFlow13 flow) => Task.CompletedTask;
}

public record struct BenchFlow14 : IFlow;

public sealed class BenchFlow14Runner : IFlowRunner<BenchFlow14>
{
    public BenchFlow14Runner(IBenchService14 service)
    {
        Service = service;
    }

    public IBenchService14 Service { get; }

    public Task Execute(FlowContext context, BenchFlow14 flow) => Task.CompletedTask;
}

public record struct BenchFlow15 : IFlow;

/// <summary>
/// Flow and service index agree up to runner 39, so 15 takes IBenchService15 directly.
/// </summary>
public sealed class BenchFlow15Runner : IFlowRunner<BenchFlow15>
{
    public BenchFlow15Runner(IBenchService15 service)
    {
        Service = service;
    }

    public IBenchService15 Service { get; }

    public Task Execute(FlowContext context, BenchFlow15 flow) => Task.CompletedTask;
}

public record struct BenchFlow16 : IFlow;

public sealed class BenchFlow16Runner : IFlowRunner<BenchFlow16>
{
    public BenchFlow16Runner(IBenchService16 service)
    {
        Service = service;
    }

    public IBenchService16 Service { get; }

    public Task Execute(FlowContext context, BenchFlow16 flow) => Task.CompletedTask;
}

public record struct BenchFlow17 : IFlow;

public sealed class BenchFlow17Runner : IFlowRunner<BenchFlow17>
{
    public BenchFlow17Runner(IBenchService17 service)
    {
        Service = service;
    }

    public IBenchService17 Service { get; }

    public Task Execute(FlowContext context, BenchFlow17 flow) => Task.CompletedTask;
}

public record struct BenchFlow18 : IFlow;

public sealed class BenchFlow18Runner : IFlowRunner<BenchFlow18>
{
    public BenchFlow18Runner(IBenchService18 service)
    {
        Service = service;
    }

    public IBenchService18 Service { get; }

    public Task Execute(FlowContext context, BenchFlow18 flow) => Task.CompletedTask;
}

public record struct BenchFlow19 : IFlow;

public sealed class BenchFlow19Runner : IFlowRunner<BenchFlow19>
{
    public BenchFlow19Runner(IBenchService19 service)
    {
        Service = service;
    }

    public IBenchService19 Service { get; }

    public Task Execute(FlowContext context, BenchFlow19 flow) => Task.CompletedTask;
}

public record struct BenchFlow20 : IFlow;

public sealed class BenchFlow20Runner : IFlowRunner<BenchFlow20>
{
    public BenchFlow20Runner(IBenchService20 service)
    {
        Service = service;
    }

    public IBenchService20 Service { get; }

    /// <summary>
    /// Hands back the framework's ready-made completed task, so the runner itself creates no task
    /// object per call.
    /// </summary>
    public Task Execute(FlowContext context, BenchFlow20 flow) => Task.CompletedTask;
}

public record struct BenchFlow21 : IFlow;

public sealed class BenchFlow21Runner : IFlowRunner<BenchFlow21>
{
    public BenchFlow21Runner(IBenchService21 service)
    {
        Service = service;
    }

    public IBenchService21 Service { get; }

    public Task Execute(FlowContext context, BenchFlow21 flow) => Task.CompletedTask;
}

public record struct BenchFlow22 : IFlow;

public sealed class BenchFlow22Runner : IFlowRunner<BenchFlow22>
{
    public BenchFlow22Runner(IBenchService22 service)
    {
        Service = service;
    }

    public IBenchService22 Service { get; }

    public Task Execute(FlowContext context, BenchFlow22 flow) => Task.CompletedTask;
}

public record struct BenchFlow23 : IFlow;

public sealed class BenchFlow23Runner : IFlowRunner<BenchFlow23>
{
    public BenchFlow23Runner(IBenchService23 service)
    {
        Service = service;
    }

    public IBenchService23 Service { get; }

    public Task Execute(FlowContext context, BenchFlow23 flow) => Task.CompletedTask;
}

public record struct BenchFlow24 : IFlow;

public sealed class BenchFlow24Runner : IFlowRunner<BenchFlow24>
{
    public BenchFlow24Runner(IBenchService24 service)
    {
        Service = service;
    }

    public IBenchService24 Service { get; }

    public Task Execute(FlowContext context, BenchFlow24 flow) => Task.CompletedTask;
}

public record struct BenchFlow25 : IFlow;

public sealed class BenchFlow25Runner : IFlowRunner<BenchFlow25>
{
    public BenchFlow25Runner(IBenchService25 service)
    {
        Service = service;
    }

    public IBenchService25 Service { get; }

    public Task Execute(FlowContext context, BenchFlow25 flow) => Task.CompletedTask;
}

public record struct BenchFlow26 : IFlow;

public sealed class BenchFlow26Runner : IFlowRunner<BenchFlow26>
{
    public BenchFlow26Runner(IBenchService26 service)
    {
        Service = service;
    }

    public IBenchService26 Service { get; }

    public Task Execute(FlowContext context, BenchFlow26 flow) => Task.CompletedTask;
}

public record struct BenchFlow27 : IFlow;

public sealed class BenchFlow27Runner : IFlowRunner<BenchFlow27>
{
    public BenchFlow27Runner(IBenchService27 service)
    {
        Service = service;
    }

    public IBenchService27 Service { get; }

    public Task Execute(FlowContext context, BenchFlow27 flow) => Task.CompletedTask;
}

public record struct BenchFlow28 : IFlow;

public sealed class BenchFlow28Runner : IFlowRunner<BenchFlow28>
{
    public BenchFlow28Runner(IBenchService28 service)
    {
        Service = service;
    }

    public IBenchService28 Service { get; }

    public Task Execute(FlowContext context, BenchFlow28 flow) => Task.CompletedTask;
}

public record struct BenchFlow29 : IFlow;

public sealed class BenchFlow29Runner : IFlowRunner<BenchFlow29>
{
    public BenchFlow29Runner(IBenchService29 service)
    {
        Service = service;
    }

    public IBenchService29 Service { get; }

    public Task Execute(FlowContext context, BenchFlow29 flow) => Task.CompletedTask;
}

public record struct BenchFlow30 : IFlow;

/// <summary>
/// From here to runner 39 the services are those that no query handler takes, so besides commands
/// only flows and screens use them.
/// </summary>
public sealed class BenchFlow30Runner : IFlowRunner<BenchFlow30>
{
    public BenchFlow30Runner(IBenchService30 service)
    {
        Service = service;
    }

    public IBenchService30 Service { get; }

    public Task Execute(FlowContext context, BenchFlow30 flow) => Task.CompletedTask;
}

public record struct BenchFlow31 : IFlow;

public sealed class BenchFlow31Runner : IFlowRunner<BenchFlow31>
{
    public BenchFlow31Runner(IBenchService31 service)
    {
        Service = service;
    }

    public IBenchService31 Service { get; }

    public Task Execute(FlowContext context, BenchFlow31 flow) => Task.CompletedTask;
}

public record struct BenchFlow32 : IFlow;

public sealed class BenchFlow32Runner : IFlowRunner<BenchFlow32>
{
    public BenchFlow32Runner(IBenchService32 service)
    {
        Service = service;
    }

    public IBenchService32 Service { get; }

    public Task Execute(FlowContext context, BenchFlow32 flow) => Task.CompletedTask;
}

public record struct BenchFlow33 : IFlow;

public sealed class BenchFlow33Runner : IFlowRunner<BenchFlow33>
{
    public BenchFlow33Runner(IBenchService33 service)
    {
        Service = service;
    }

    public IBenchService33 Service { get; }

    public Task Execute(FlowContext context, BenchFlow33 flow) => Task.CompletedTask;
}

public record struct BenchFlow34 : IFlow;

public sealed class BenchFlow34Runner : IFlowRunner<BenchFlow34>
{
    public BenchFlow34Runner(IBenchService34 service)
    {
        Service = service;
    }

    public IBenchService34 Service { get; }

    public Task Execute(FlowContext context, BenchFlow34 flow) => Task.CompletedTask;
}

public record struct BenchFlow35 : IFlow;

public sealed class BenchFlow35Runner : IFlowRunner<BenchFlow35>
{
    public BenchFlow35Runner(IBenchService35 service)
    {
        Service = service;
    }

    public IBenchService35 Service { get; }

    public Task Execute(FlowContext context, BenchFlow35 flow) => Task.CompletedTask;
}

public record struct BenchFlow36 : IFlow;

public sealed class BenchFlow36Runner : IFlowRunner<BenchFlow36>
{
    public BenchFlow36Runner(IBenchService36 service)
    {
        Service = service;
    }

    public IBenchService36 Service { get; }

    public Task Execute(FlowContext context, BenchFlow36 flow) => Task.CompletedTask;
}

public record struct BenchFlow37 : IFlow;

public sealed class BenchFlow37Runner : IFlowRunner<BenchFlow37>
{
    public BenchFlow37Runner(IBenchService37 service)
    {
        Service = service;
    }

    public IBenchService37 Service { get; }

    public Task Execute(FlowContext context, BenchFlow37 flow) => Task.CompletedTask;
}

public record struct BenchFlow38 : IFlow;

public sealed class BenchFlow38Runner : IFlowRunner<BenchFlow38>
{
    public BenchFlow38Runner(IBenchService38 service)
    {
        Service = service;
    }

    public IBenchService38 Service { get; }

    public Task Execute(FlowContext context, BenchFlow38 flow) => Task.CompletedTask;
}

public record struct BenchFlow39 : IFlow;

/// <summary>
/// Ends the first of the two flow passes with the highest service index.
/// </summary>
public sealed class BenchFlow39Runner : IFlowRunner<BenchFlow39>
{
    public BenchFlow39Runner(IBenchService39 service)
    {
        Service = service;
    }

    public IBenchService39 Service { get; }

    public Task Execute(FlowContext context, BenchFlow39 flow) => Task.CompletedTask;
}

public record struct BenchFlow40 : IFlow;

/// <summary>
/// The index wraps: 40 mod 40 = 0. This runner and BenchFlow0Runner ask for the same interface;
/// whether they get the same instance depends on how the service is registered.
/// </summary>
public sealed class BenchFlow40Runner : IFlowRunner<BenchFlow40>
{
    public BenchFlow40Runner(IBenchService0 service)
    {
        Service = service;
    }

    public IBenchService0 Service { get; }

    public Task Execute(FlowContext context, BenchFlow40 flow) => Task.CompletedTask;
}

public record struct BenchFlow41 : IFlow;

public sealed class BenchFlow41Runner : IFlowRunner<BenchFlow41>
{
    public BenchFlow41Runner(IBenchService1 service)
    {
        Service = service;
    }

    public IBenchService1 Service { get; }

    public Task Execute(FlowContext context, BenchFlow41 flow) => Task.CompletedTask;
}

public record struct BenchFlow42 : IFlow;

public sealed class BenchFlow42Runner : IFlowRunner<BenchFlow42>
{
    public BenchFlow42Runner(IBenchService2 service)
    {
        Service = service;
    }

    public IBenchService2 Service { get; }

    public Task Execute(FlowContext context, BenchFlow42 flow) => Task.CompletedTask;
}

public record struct BenchFlow43 : IFlow;

/// <summary>
/// 43 - 40 = 3, which pairs this runner with BenchFlow3Runner. No other flow runner takes
/// IBenchService3.
/// </summary>
public sealed class BenchFlow43Runner : IFlowRunner<BenchFlow43>
{
    public BenchFlow43Runner(IBenchService3 service)
    {
        Service = service;
    }

    public IBenchService3 Service { get; }

    public Task Execute(FlowContext context, BenchFlow43 flow) => Task.CompletedTask;
}

public record struct BenchFlow44 : IFlow;

public sealed class BenchFlow44Runner : IFlowRunner<BenchFlow44>
{
    public BenchFlow44Runner(IBenchService4 service)
    {
        Service = service;
    }

    public IBenchService4 Service { get; }

    public Task Execute(FlowContext context, BenchFlow44 flow) => Task.CompletedTask;
}

public record struct BenchFlow45 : IFlow;

public sealed class BenchFlow45Runner : IFlowRunner<BenchFlow45>
{
    public BenchFlow45Runner(IBenchService5 service)
    {
        Service = service;
    }

    public IBenchService5 Service { get; }

    public Task Execute(FlowContext context, BenchFlow45 flow) => Task.CompletedTask;
}

public record struct BenchFlow46 : IFlow;

public sealed class BenchFlow46Runner : IFlowRunner<BenchFlow46>
{
    public BenchFlow46Runner(IBenchService6 service)
    {
        Service = service;
    }

    public IBenchService6 Service { get; }

    public Task Execute(FlowContext context, BenchFlow46 flow) => Task.CompletedTask;
}

public record struct BenchFlow47 : IFlow;

/// <summary>
/// 47 - 40 = 7, which pairs this runner with BenchFlow7Runner on IBenchService7.
/// </summary>
public sealed class BenchFlow47Runner : IFlowRunner<BenchFlow47>
{
    public BenchFlow47Runner(IBenchService7 service)
    {
        Service = service;
    }

    public IBenchService7 Service { get; }

    public Task Execute(FlowContext context, BenchFlow47 flow) => Task.CompletedTask;
}

public record struct BenchFlow48 : IFlow;

public sealed class BenchFlow48Runner : IFlowRunner<BenchFlow48>
{
    public BenchFlow48Runner(IBenchService8 service)
    {
        Service = service;
    }

    public IBenchService8 Service { get; }

    public Task Execute(FlowContext context, BenchFlow48 flow) => Task.CompletedTask;
}

public record struct BenchFlow49 : IFlow;

public sealed class BenchFlow49Runner : IFlowRunner<BenchFlow49>
{
    public BenchFlow49Runner(IBenchService9 service)
    {
        Service = service;
    }

    public IBenchService9 Service { get; }

    public Task Execute(FlowContext context, BenchFlow49 flow) => Task.CompletedTask;
}

public record struct BenchFlow50 : IFlow;

public sealed class BenchFlow50Runner : IFlowRunner<BenchFlow50>
{
    public BenchFlow50Runner(IBenchService10 service)
    {
        Service = service;
    }

    public IBenchService10 Service { get; }

    public Task Execute(FlowContext context, BenchFlow50 flow) => Task.CompletedTask;
}

public record struct BenchFlow51 : IFlow;

/// <summary>
/// 51 - 40 = 11, the same service as BenchFlow11Runner. Command 51 follows the same rule and takes
/// it too.
/// </summary>
public sealed class BenchFlow51Runner : IFlowRunner<BenchFlow51>
{
    public BenchFlow51Runner(IBenchService11 service)
    {
        Service = service;
    }

    public IBenchService11 Service { get; }

    public Task Execute(FlowContext context, BenchFlow51 flow) => Task.CompletedTask;
}

public record struct BenchFlow52 : IFlow;

public sealed class BenchFlow52Runner : IFlowRunner<BenchFlow52>
{
    public BenchFlow52Runner(IBenchService12 service)
    {
        Service = service;
    }

    public IBenchService12 Service { get; }

    public Task Execute(FlowContext context, BenchFlow52 flow) => Task.CompletedTask;
}

public record struct BenchFlow53 : IFlow;

public sealed class BenchFlow53Runner : IFlowRunner<BenchFlow53>
{
    public BenchFlow53Runner(IBenchService13 service)
    {
        Service = service;
    }

    public IBenchService13 Service { get; }

    public Task Execute(FlowContext context, BenchFlow53 flow) => Task.CompletedTask;
}

public record struct BenchFlow54 : IFlow;

public sealed class BenchFlow54Runner : IFlowRunner<BenchFlow54>
{
    public BenchFlow54Runner(IBenchService14 service)
    {
        Service = service;
    }

    public IBenchService14 Service { get; }

    public Task Execute(FlowContext context, BenchFlow54 flow) => Task.CompletedTask;
}

public record struct BenchFlow55 : IFlow;

/// <summary>
/// 55 - 40 = 15, the same service as BenchFlow15Runner.
/// </summary>
public sealed class BenchFlow55Runner : IFlowRunner<BenchFlow55>
{
    public BenchFlow55Runner(IBenchService15 service)
    {
        Service = service;
    }

    public IBenchService15 Service { get; }

    public Task Execute(FlowContext context, BenchFlow55 flow) => Task.CompletedTask;
}

public record struct BenchFlow56 : IFlow;

public sealed class BenchFlow56Runner : IFlowRunner<BenchFlow56>
{
    public BenchFlow56Runner(IBenchService16 service)
    {
        Service = service;
    }

    public IBenchService16 Service { get; }

    public Task Execute(FlowContext context, BenchFlow56 flow) => Task.CompletedTask;
}

public record struct BenchFlow57 : IFlow;

public sealed class BenchFlow57Runner : IFlowRunner<BenchFlow57>
{
    public BenchFlow57Runner(IBenchService17 service)
    {
        Service = service;
    }

    public IBenchService17 Service { get; }

    public Task Execute(FlowContext context, BenchFlow57 flow) => Task.CompletedTask;
}

public record struct BenchFlow58 : IFlow;

public sealed class BenchFlow58Runner : IFlowRunner<BenchFlow58>
{
    public BenchFlow58Runner(IBenchService18 service)
    {
        Service = service;
    }

    public IBenchService18 Service { get; }

    public Task Execute(FlowContext context, BenchFlow58 flow) => Task.CompletedTask;
}

public record struct BenchFlow59 : IFlow;

/// <summary>
/// 59 - 40 = 19, the same service as BenchFlow19Runner.
/// </summary>
public sealed class BenchFlow59Runner : IFlowRunner<BenchFlow59>
{
    public BenchFlow59Runner(IBenchService19 service)
    {
        Service = service;
    }

    public IBenchService19 Service { get; }

    public Task Execute(FlowContext context, BenchFlow59 flow) => Task.CompletedTask;
}

public record struct BenchFlow60 : IFlow;

public sealed class BenchFlow60Runner : IFlowRunner<BenchFlow60>
{
    public BenchFlow60Runner(IBenchService20 service)
    {
        Service = service;
    }

    public IBenchService20 Service { get; }

    public Task Execute(FlowContext context, BenchFlow60 flow) => Task.CompletedTask;
}

public record struct BenchFlow61 : IFlow;

public sealed class BenchFlow61Runner : IFlowRunner<BenchFlow61>
{
    public BenchFlow61Runner(IBenchService21 service)
    {
        Service = service;
    }

    public IBenchService21 Service { get; }

    public Task Execute(FlowContext context, BenchFlow61 flow) => Task.CompletedTask;
}

public record struct BenchFlow62 : IFlow;

public sealed class BenchFlow62Runner : IFlowRunner<BenchFlow62>
{
    public BenchFlow62Runner(IBenchService22 service)
    {
        Service = service;
    }

    public IBenchService22 Service { get; }

    public Task Execute(FlowContext context, BenchFlow62 flow) => Task.CompletedTask;
}

public record struct BenchFlow63 : IFlow;

/// <summary>
/// 63 - 40 = 23, the same service as BenchFlow23Runner.
/// </summary>
public sealed class BenchFlow63Runner : IFlowRunner<BenchFlow63>
{
    public BenchFlow63Runner(IBenchService23 service)
    {
        Service = service;
    }

    public IBenchService23 Service { get; }

    public Task Execute(FlowContext context, BenchFlow63 flow) => Task.CompletedTask;
}

public record struct BenchFlow64 : IFlow;

public sealed class BenchFlow64Runner : IFlowRunner<BenchFlow64>
{
    public BenchFlow64Runner(IBenchService24 service)
    {
        Service = service;
    }

    public IBenchService24 Service { get; }

    public Task Execute(FlowContext context, BenchFlow64 flow) => Task.CompletedTask;
}

public record struct BenchFlow65 : IFlow;

public sealed class BenchFlow65Runner : IFlowRunner<BenchFlow65>
{
    public BenchFlow65Runner(IBenchService25 service)
    {
        Service = service;
    }

    public IBenchService25 Service { get; }

    public Task Execute(FlowContext context, BenchFlow65 flow) => Task.CompletedTask;
}

public record struct BenchFlow66 : IFlow;

public sealed class BenchFlow66Runner : IFlowRunner<BenchFlow66>
{
    public BenchFlow66Runner(IBenchService26 service)
    {
        Service = service;
    }

    public IBenchService26 Service { get; }

    public Task Execute(FlowContext context, BenchFlow66 flow) => Task.CompletedTask;
}

public record struct BenchFlow67 : IFlow;

/// <summary>
/// 67 - 40 = 27, the same service as BenchFlow27Runner.
/// </summary>
public sealed class BenchFlow67Runner : IFlowRunner<BenchFlow67>
{
    public BenchFlow67Runner(IBenchService27 service)
    {
        Service = service;
    }

    public IBenchService27 Service { get; }

    public Task Execute(FlowContext context, BenchFlow67 flow) => Task.CompletedTask;
}

public record struct BenchFlow68 : IFlow;

public sealed class BenchFlow68Runner : IFlowRunner<BenchFlow68>
{
    public BenchFlow68Runner(IBenchService28 service)
    {
        Service = service;
    }

    public IBenchService28 Service { get; }

    public Task Execute(FlowContext context, BenchFlow68 flow) => Task.CompletedTask;
}

public record struct BenchFlow69 : IFlow;

public sealed class BenchFlow69Runner : IFlowRunner<BenchFlow69>
{
    public BenchFlow69Runner(IBenchService29 service)
    {
        Service = service;
    }

    public IBenchService29 Service { get; }

    public Task Execute(FlowContext context, BenchFlow69 flow) => Task.CompletedTask;
}

public record struct BenchFlow70 : IFlow;

public sealed class BenchFlow70Runner : IFlowRunner<BenchFlow70>
{
    public BenchFlow70Runner(IBenchService30 service)
    {
        Service = service;
    }

    public IBenchService30 Service { get; }

    public Task Execute(FlowContext context, BenchFlow70 flow) => Task.CompletedTask;
}

public record struct BenchFlow71 : IFlow;

/// <summary>
/// 71 - 40 = 31, the same service as BenchFlow31Runner. The two of them are a third of that
/// service's six consumers.
/// </summary>
public sealed class BenchFlow71Runner : IFlowRunner<BenchFlow71>
{
    public BenchFlow71Runner(IBenchService31 service)
    {
        Service = service;
    }

    public IBenchService31 Service { get; }

    public Task Execute(FlowContext context, BenchFlow71 flow) => Task.CompletedTask;
}

public record struct BenchFlow72 : IFlow;

public sealed class BenchFlow72Runner : IFlowRunner<BenchFlow72>
{
    public BenchFlow72Runner(IBenchService32 service)
    {
        Service = service;
    }

    public IBenchService32 Service { get; }

    public Task Execute(FlowContext context, BenchFlow72 flow) => Task.CompletedTask;
}

public record struct BenchFlow73 : IFlow;

public sealed class BenchFlow73Runner : IFlowRunner<BenchFlow73>
{
    public BenchFlow73Runner(IBenchService33 service)
    {
        Service = service;
    }

    public IBenchService33 Service { get; }

    public Task Execute(FlowContext context, BenchFlow73 flow) => Task.CompletedTask;
}

public record struct BenchFlow74 : IFlow;

public sealed class BenchFlow74Runner : IFlowRunner<BenchFlow74>
{
    public BenchFlow74Runner(IBenchService34 service)
    {
        Service = service;
    }

    public IBenchService34 Service { get; }

    public Task Execute(FlowContext context, BenchFlow74 flow) => Task.CompletedTask;
}

public record struct BenchFlow75 : IFlow;

/// <summary>
/// 75 - 40 = 35, the same service as BenchFlow35Runner.
/// </summary>
public sealed class BenchFlow75Runner : IFlowRunner<BenchFlow75>
{
    public BenchFlow75Runner(IBenchService35 service)
    {
        Service = service;
    }

    public IBenchService35 Service { get; }

    public Task Execute(FlowContext context, BenchFlow75 flow) => Task.CompletedTask;
}

public record struct BenchFlow76 : IFlow;

public sealed class BenchFlow76Runner : IFlowRunner<BenchFlow76>
{
    public BenchFlow76Runner(IBenchService36 service)
    {
        Service = service;
    }

    public IBenchService36 Service { get; }

    public Task Execute(FlowContext context, BenchFlow76 flow) => Task.CompletedTask;
}

public record struct BenchFlow77 : IFlow;

public sealed class BenchFlow77Runner : IFlowRunner<BenchFlow77>
{
    public BenchFlow77Runner(IBenchService37 service)
    {
        Service = service;
    }

    public IBenchService37 Service { get; }

    public Task Execute(FlowContext context, BenchFlow77 flow) => Task.CompletedTask;
}

public record struct BenchFlow78 : IFlow;

public sealed class BenchFlow78Runner : IFlowRunner<BenchFlow78>
{
    public BenchFlow78Runner(IBenchService38 service)
    {
        Service = service;
    }

    public IBenchService38 Service { get; }

    public Task Execute(FlowContext context, BenchFlow78 flow) => Task.CompletedTask;
}

public record struct BenchFlow79 : IFlow;

/// <summary>
/// Last runner: 79 - 40 = 39. Since 80 = 2 * 40, both passes are complete and each service has
/// exactly two flow runners, unlike the uneven split among the commands.
/// </summary>
public sealed class BenchFlow79Runner : IFlowRunner<BenchFlow79>
{
    public BenchFlow79Runner(IBenchService39 service)
    {
        Service = service;
    }

    public IBenchService39 Service { get; }

    public Task Execute(FlowContext context, BenchFlow79 flow) => Task.CompletedTask;
}

/// <summary>
/// Adds nothing to Widget. It exists so that the state below has a widget type of its own to close
/// ViewState&lt;&gt; over.
/// </summary>
public sealed class BenchScreen0Widget : Widget
{
}

/// <summary>
/// Derives from a generic base class where the handlers and runners implement an interface, so a
/// scan has to walk base types to recognise it.
/// </summary>
public sealed class BenchScreen0State : ViewState<BenchScreen0Widget>
{
    /// <summary>
    /// Passes nothing to the base class; ViewState's parameterless constructor runs before the
    /// service is stored.
    /// </summary>
    public BenchScreen0State(IBenchService0 service)
    {
        Service = service;
    }

    public IBenchService0 Service { get; }

    /// <summary>
    /// Overrides a base member with a constant path. The compiler does not check the string against
    /// any asset, so a wrong path would show only when something loads the view.
    /// </summary>
    public override string View => "ui/Bench/Screen0";
}

/// <summary>
/// A separate class from BenchScreen0Widget with the same empty body, so
/// ViewState&lt;BenchScreen1Widget&gt; and ViewState&lt;BenchScreen0Widget&gt; are different base
/// types.
/// </summary>
public sealed class BenchScreen1Widget : Widget
{
}

public sealed class BenchScreen1State : ViewState<BenchScreen1Widget>
{
    public BenchScreen1State(IBenchService1 service)
    {
        Service = service;
    }

    public IBenchService1 Service { get; }

    /// <summary>
    /// The number in the path is typed out, not derived from the class name. Renaming the state
    /// leaves the path as it is, so both need editing.
    /// </summary>
    public override string View => "ui/Bench/Screen1";
}

public sealed class BenchScreen2Widget : Widget
{
}

public sealed class BenchScreen2State : ViewState<BenchScreen2Widget>
{
    public BenchScreen2State(IBenchService2 service)
    {
        Service = service;
    }

    public IBenchService2 Service { get; }

    public override string View => "ui/Bench/Screen2";
}

public sealed class BenchScreen3Widget : Widget
{
}

public sealed class BenchScreen3State : ViewState<BenchScreen3Widget>
{
    public BenchScreen3State(IBenchService3 service)
    {
        Service = service;
    }

    public IBenchService3 Service { get; }

    public override string View => "ui/Bench/Screen3";
}

public sealed class BenchScreen4Widget : Widget
{
}

public sealed class BenchScreen4State : ViewState<BenchScreen4Widget>
{
    public BenchScreen4State(IBenchService4 service)
    {
        Service = service;
    }

    public IBenchService4 Service { get; }

    public override string View => "ui/Bench/Screen4";
}

public sealed class BenchScreen5Widget : Widget
{
}

/// <summary>
/// Screen index and service index are equal for all forty states, so no wrap occurs in this group.
/// </summary>
public sealed class BenchScreen5State : ViewState<BenchScreen5Widget>
{
    public BenchScreen5State(IBenchService5 service)
    {
        Service = service;
    }

    public IBenchService5 Service { get; }

    public override string View => "ui/Bench/Screen5";
}

public sealed class BenchScreen6Widget : Widget
{
}

public sealed class BenchScreen6State : ViewState<BenchScreen6Widget>
{
    public BenchScreen6State(IBenchService6 service)
    {
        Service = service;
    }

    public IBenchService6 Service { get; }

    public override string View => "ui/Bench/Screen6";
}

public sealed class BenchScreen7Widget : Widget
{
}

public sealed class BenchScreen7State : ViewState<BenchScreen7Widget>
{
    public BenchScreen7State(IBenchService7 service)
    {
        Service = service;
    }

    public IBenchService7 Service { get; }

    /// <summary>
    /// Reads no instance state, so the path is available as soon as the object exists and does not
    /// depend on the injected service.
    /// </summary>
    public override string View => "ui/Bench/Screen7";
}

public sealed class BenchScreen8Widget : Widget
{
}

public sealed class BenchScreen8State : ViewState<BenchScreen8Widget>
{
    public BenchScreen8State(IBenchService8 service)
    {
        Service = service;
    }

    public IBenchService8 Service { get; }

    public override string View => "ui/Bench/Screen8";
}

public sealed class BenchScreen9Widget : Widget
{
}

public sealed class BenchScreen9State : ViewState<BenchScreen9Widget>
{
    public BenchScreen9State(IBenchService9 service)
    {
        Service = service;
    }

    public IBenchService9 Service { get; }

    public override string View => "ui/Bench/Screen9";
}

public sealed class BenchScreen10Widget : Widget
{
}

/// <summary>
/// Each service is taken by one state only, so with the two flow runners the flows and screens add
/// three consumers to every service.
/// </summary>
public sealed class BenchScreen10State : ViewState<BenchScreen10Widget>
{
    public BenchScreen10State(IBenchService10 service)
    {
        Service = service;
    }

    public IBenchService10 Service { get; }

    /// <summary>
    /// Paths must stay distinct if each state is to name its own view. Copying a screen block means
    /// changing the number here as well as in both class names.
    /// </summary>
    public override string View => "ui/Bench/Screen10";
}

public sealed class BenchScreen11Widget : Widget
{
}

public sealed class BenchScreen11State : ViewState<BenchScreen11Widget>
{
    public BenchScreen11State(IBenchService11 service)
    {
        Service = service;
    }

    public IBenchService11 Service { get; }

    public override string View => "ui/Bench/Screen11";
}

public sealed class BenchScreen12Widget : Widget
{
}

public sealed class BenchScreen12State : ViewState<BenchScreen12Widget>
{
    public BenchScreen12State(IBenchService12 service)
    {
        Service = service;
    }

    public IBenchService12 Service { get; }

    public override string View => "ui/Bench/Screen12";
}

/// <summary>
/// Sealed and empty, so the type argument in the state's base class identifies this exact widget
/// and no subclass of it.
/// </summary>
public sealed class BenchScreen13Widget : Widget
{
}

public sealed class BenchScreen13State : ViewState<BenchScreen13Widget>
{
    public BenchScreen13State(IBenchService13 service)
    {
        Service = service;
    }

    public IBenchService13 Service { get; }

    public override string View => "ui/Bench/Screen13";
}

public sealed class BenchScreen14Widget : Widget
{
}

public sealed class BenchScreen14State : ViewState<BenchScreen14Widget>
{
    public BenchScreen14State(IBenchService14 service)
    {
        Service = service;
    }

    public IBenchService14 Service { get; }

    public override string View => "ui/Bench/Screen14";
}

public sealed class BenchScreen15Widget : Widget
{
}

public sealed class BenchScreen15State : ViewState<BenchScreen15Widget>
{
    public BenchScreen15State(IBenchService15 service)
    {
        Service = service;
    }

    public IBenchService15 Service { get; }

    public override string View => "ui/Bench/Screen15";
}

public sealed class BenchScreen16Widget : Widget
{
}

public sealed class BenchScreen16State : ViewState<BenchScreen16Widget>
{
    public BenchScreen16State(IBenchService16 service)
    {
        Service = service;
    }

    public IBenchService16 Service { get; }

    public override string View => "ui/Bench/Screen16";
}

public sealed class BenchScreen17Widget : Widget
{
}

/// <summary>
/// The widget type is fixed by the base class and the view path by the override. Nothing ties the
/// two together at compile time, so they have to be kept in step by their shared number.
/// </summary>
public sealed class BenchScreen17State : ViewState<BenchScreen17Widget>
{
    public BenchScreen17State(IBenchService17 service)
    {
        Service = service;
    }

    public IBenchService17 Service { get; }

    public override string View => "ui/Bench/Screen17";
}

public sealed class BenchScreen18Widget : Widget
{
}

public sealed class BenchScreen18State : ViewState<BenchScreen18Widget>
{
    public BenchScreen18State(IBenchService18 service)
    {
        Service = service;
    }

    public IBenchService18 Service { get; }

    public override string View => "ui/Bench/Screen18";
}

public sealed class BenchScreen19Widget : Widget
{
}

public sealed class BenchScreen19State : ViewState<BenchScreen19Widget>
{
    public BenchScreen19State(IBenchService19 service)
    {
        Service = service;
    }

    public IBenchService19 Service { get; }

    public override string View => "ui/Bench/Screen19";
}

public sealed class BenchScreen20Widget : Widget
{
}

/// <summary>
/// Creating the state only stores a reference to the service. It neither creates a
/// BenchScreen20Widget nor reads the view path.
/// </summary>
public sealed class BenchScreen20State : ViewState<BenchScreen20Widget>
{
    public BenchScreen20State(IBenchService20 service)
    {
        Service = service;
    }

    public IBenchService20 Service { get; }

    public override string View => "ui/Bench/Screen20";
}

public sealed class BenchScreen21Widget : Widget
{
}

public sealed class BenchScreen21State : ViewState<BenchScreen21Widget>
{
    public BenchScreen21State(IBenchService21 service)
    {
        Service = service;
    }

    public IBenchService21 Service { get; }

    public override string View => "ui/Bench/Screen21";
}

public sealed class BenchScreen22Widget : Widget
{
}

public sealed class BenchScreen22State : ViewState<BenchScreen22Widget>
{
    public BenchScreen22State(IBenchService22 service)
    {
        Service = service;
    }

    public IBenchService22 Service { get; }

    public override string View => "ui/Bench/Screen22";
}

public sealed class BenchScreen23Widget : Widget
{
}

public sealed class BenchScreen23State : ViewState<BenchScreen23Widget>
{
    public BenchScreen23State(IBenchService23 service)
    {
        Service = service;
    }

    public IBenchService23 Service { get; }

    public override string View => "ui/Bench/Screen23";
}

public sealed class BenchScreen24Widget : Widget
{
}

/// <summary>
/// Has the same single dependency as the handlers and runners, so this group differs from them in
/// base type and not in what has to be injected.
/// </summary>
public sealed class BenchScreen24State : ViewState<BenchScreen24Widget>
{
    public BenchScreen24State(IBenchService24 service)
    {
        Service = service;
    }

    public IBenchService24 Service { get; }

    public override string View => "ui/Bench/Screen24";
}

public sealed class BenchScreen25Widget : Widget
{
}

public sealed class BenchScreen25State : ViewState<BenchScreen25Widget>
{
    public BenchScreen25State(IBenchService25 service)
    {
        Service = service;
    }

    public IBenchService25 Service { get; }

    public override string View => "ui/Bench/Screen25";
}

public sealed class BenchScreen26Widget : Widget
{
}

public sealed class BenchScreen26State : ViewState<BenchScreen26Widget>
{
    public BenchScreen26State(IBenchService26 service)
    {
        Service = service;
    }

    public IBenchService26 Service { get; }

    public override string View => "ui/Bench/Screen26";
}

public sealed class BenchScreen27Widget : Widget
{
}

public sealed class BenchScreen27State : ViewState<BenchScreen27Widget>
{
    public BenchScreen27State(IBenchService27 service)
    {
        Service = service;
    }

    public IBenchService27 Service { get; }

    public override string View => "ui/Bench/Screen27";
}

public sealed class BenchScreen28Widget : Widget
{
}

public sealed class BenchScreen28State : ViewState<BenchScreen28Widget>
{
    public BenchScreen28State(IBenchService28 service)
    {
        Service = service;
    }

    public IBenchService28 Service { get; }

    public override string View => "ui/Bench/Screen28";
}

public sealed class BenchScreen29Widget : Widget
{
}

public sealed class BenchScreen29State : ViewState<BenchScreen29Widget>
{
    public BenchScreen29State(IBenchService29 service)
    {
        Service = service;
    }

    public IBenchService29 Service { get; }

    public override string View => "ui/Bench/Screen29";
}

public sealed class BenchScreen30Widget : Widget
{
}

/// <summary>
/// The sixth and last kind of use for IBenchService30, after three commands and two flows.
/// </summary>
public sealed class BenchScreen30State : ViewState<BenchScreen30Widget>
{
    public BenchScreen30State(IBenchService30 service)
    {
        Service = service;
    }

    public IBenchService30 Service { get; }

    public override string View => "ui/Bench/Screen30";
}

public sealed class BenchScreen31Widget : Widget
{
}

public sealed class BenchScreen31State : ViewState<BenchScreen31Widget>
{
    public BenchScreen31State(IBenchService31 service)
    {
        Service = service;
    }

    public IBenchService31 Service { get; }

    public override string View => "ui/Bench/Screen31";
}

public sealed class BenchScreen32Widget : Widget
{
}

public sealed class BenchScreen32State : ViewState<BenchScreen32Widget>
{
    public BenchScreen32State(IBenchService32 service)
    {
        Service = service;
    }

    public IBenchService32 Service { get; }

    public override string View => "ui/Bench/Screen32";
}

public sealed class BenchScreen33Widget : Widget
{
}

public sealed class BenchScreen33State : ViewState<BenchScreen33Widget>
{
    public BenchScreen33State(IBenchService33 service)
    {
        Service = service;
    }

    public IBenchService33 Service { get; }

    public override string View => "ui/Bench/Screen33";
}

public sealed class BenchScreen34Widget : Widget
{
}

public sealed class BenchScreen34State : ViewState<BenchScreen34Widget>
{
    public BenchScreen34State(IBenchService34 service)
    {
        Service = service;
    }

    public IBenchService34 Service { get; }

    public override string View => "ui/Bench/Screen34";
}

/// <summary>
/// Widgets are not part of the count of 300. That total covers 150 + 30 + 80 handlers and runners
/// plus 40 states; the 40 widgets and 260 message structs come on top.
/// </summary>
public sealed class BenchScreen35Widget : Widget
{
}

public sealed class BenchScreen35State : ViewState<BenchScreen35Widget>
{
    public BenchScreen35State(IBenchService35 service)
    {
        Service = service;
    }

    public IBenchService35 Service { get; }

    public override string View => "ui/Bench/Screen35";
}

public sealed class BenchScreen36Widget : Widget
{
}

public sealed class BenchScreen36State : ViewState<BenchScreen36Widget>
{
    public BenchScreen36State(IBenchService36 service)
    {
        Service = service;
    }

    public IBenchService36 Service { get; }

    public override string View => "ui/Bench/Screen36";
}

public sealed class BenchScreen37Widget : Widget
{
}

public sealed class BenchScreen37State : ViewState<BenchScreen37Widget>
{
    public BenchScreen37State(IBenchService37 service)
    {
        Service = service;
    }

    public IBenchService37 Service { get; }

    public override string View => "ui/Bench/Screen37";
}

public sealed class BenchScreen38Widget : Widget
{
}

public sealed class BenchScreen38State : ViewState<BenchScreen38Widget>
{
    public BenchScreen38State(IBenchService38 service)
    {
        Service = service;
    }

    public IBenchService38 Service { get; }

    public override string View => "ui/Bench/Screen38";
}

public sealed class BenchScreen39Widget : Widget
{
}

/// <summary>
/// Completes the set. Services 0 to 29 have 8 consumers each and services 30 to 39 have 6, and 30 *
/// 8 + 10 * 6 = 300 matches the number of scanned classes. Adding or removing one changes this
/// balance and the size being measured.
/// </summary>
public sealed class BenchScreen39State : ViewState<BenchScreen39Widget>
{
    public BenchScreen39State(IBenchService39 service)
    {
        Service = service;
    }

    public IBenchService39 Service { get; }

    /// <summary>
    /// Paths run from Screen0 to Screen39 without gaps, so the number of the last one is one less
    /// than the number of screens.
    /// </summary>
    public override string View => "ui/Bench/Screen39";
}
