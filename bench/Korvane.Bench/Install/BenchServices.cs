// Generated in a fixed pattern: a start-up-sized set of services, each needing the previous one,
// so that installing them in reverse order exercises on-demand installs and constructor injection.
#pragma warning disable CA1040, CA1812
namespace Korvane.Bench.Install.Services;

/// <summary>
/// Supplies a dependency chain of forty services for exercising a module installer. BenchService0
/// depends on nothing. Each later service N takes the interface of service N-1 through its
/// constructor and also marks a field of type IBenchService0 for injection, so both ways of
/// receiving a dependency are used. The interfaces have no members and serve only as the types
/// under which the services are registered and requested. BenchServices.Modules pairs each
/// interface with its class and lists the pairs from 39 down to 0, so a service comes up before the
/// one it needs. The classes do no work of their own beyond storing what they are given.
/// </summary>
public interface IBenchService0
{
}

/// <summary>
/// The end of the chain. With no constructor parameters and no field marked for injection, it can
/// be built with nothing else in place, which is what lets a resolution that started at any higher
/// service stop. Giving it a dependency on a later service would turn the chain into a cycle, since
/// every later service leads back here.
/// </summary>
public sealed class BenchService0 : IBenchService0
{
}

/// <summary>
/// Public because the public constructor and property of BenchService2 expose it; a less accessible
/// interface there would not compile. It doesn't extend IBenchService0, so the two stay separate
/// keys, and a request for one is not met by an object that implements only the other.
/// </summary>
public interface IBenchService1
{
}

/// <summary>
/// The one service whose two dependencies have the same type: the constructor argument and the
/// injected field both ask for IBenchService0. From BenchService2 onwards they differ.
/// </summary>
public sealed class BenchService1 : IBenchService1
{
    /// <summary>
    /// Not assigned by the constructor, so it is null on a newly constructed object and stays null
    /// unless something that honours the attribute sets it. That is why the type is nullable, and
    /// why constructor code can't rely on it. The field must stay writable for it to be set after
    /// construction.
    /// </summary>
    [Inject]
    public IBenchService0? Root;

    /// <summary>
    /// The only constructor, so creating the service requires an IBenchService0 to be supplied
    /// first. Asking for the interface and not for BenchService0 means the dependency has to be
    /// found through its registration.
    /// </summary>
    public BenchService1(IBenchService0 previous)
    {
        // Stored without a runtime check. The non-nullable parameter type is enforced only by
        // compiler analysis, so a null passed in by reflection would be kept and not reported
        // here.
        Previous = previous;
    }

    /// <summary>
    /// Has no setter, so the link is fixed once the constructor returns, unlike the Root field,
    /// which can be replaced at any time.
    /// </summary>
    public IBenchService0 Previous { get; }
}

public interface IBenchService2
{
}

/// <summary>
/// First service with two different dependencies: IBenchService1 through the constructor and
/// IBenchService0 through the field. Building it takes three objects in the order 0, 1, 2, because
/// BenchService1 itself can't be constructed without an IBenchService0.
/// </summary>
public sealed class BenchService2 : IBenchService2
{
    /// <summary>
    /// Points straight at the bottom of the chain and not at the neighbour. By the time this object
    /// exists, its constructor argument has normally already caused an IBenchService0 to be
    /// resolved, so this field asks for a service that was needed earlier in the same chain.
    /// </summary>
    [Inject]
    public IBenchService0? Root;

    public BenchService2(IBenchService1 previous)
    {
        Previous = previous;
    }

    /// <summary>
    /// Typed as the empty interface, so the chain can't be followed any further from here without
    /// casting to BenchService1 and reading its own Previous.
    /// </summary>
    public IBenchService1 Previous { get; }
}

public interface IBenchService3
{
}

public sealed class BenchService3 : IBenchService3
{
    [Inject]
    public IBenchService0? Root;

    public BenchService3(IBenchService2 previous)
    {
        Previous = previous;
    }

    public IBenchService2 Previous { get; }
}

public interface IBenchService4
{
}

public sealed class BenchService4 : IBenchService4
{
    [Inject]
    public IBenchService0? Root;

    public BenchService4(IBenchService3 previous)
    {
        Previous = previous;
    }

    public IBenchService3 Previous { get; }
}

public interface IBenchService5
{
}

public sealed class BenchService5 : IBenchService5
{
    [Inject]
    public IBenchService0? Root;

    public BenchService5(IBenchService4 previous)
    {
        Previous = previous;
    }

    public IBenchService4 Previous { get; }
}

public interface IBenchService6
{
}

public sealed class BenchService6 : IBenchService6
{
    [Inject]
    public IBenchService0? Root;

    public BenchService6(IBenchService5 previous)
    {
        Previous = previous;
    }

    public IBenchService5 Previous { get; }
}

public interface IBenchService7
{
}

public sealed class BenchService7 : IBenchService7
{
    [Inject]
    public IBenchService0? Root;

    public BenchService7(IBenchService6 previous)
    {
        Previous = previous;
    }

    public IBenchService6 Previous { get; }
}

public interface IBenchService8
{
}

public sealed class BenchService8 : IBenchService8
{
    [Inject]
    public IBenchService0? Root;

    public BenchService8(IBenchService7 previous)
    {
        Previous = previous;
    }

    public IBenchService7 Previous { get; }
}

public interface IBenchService9
{
}

public sealed class BenchService9 : IBenchService9
{
    [Inject]
    public IBenchService0? Root;

    public BenchService9(IBenchService8 previous)
    {
        Previous = previous;
    }

    public IBenchService8 Previous { get; }
}

public interface IBenchService10
{
}

/// <summary>
/// The pattern doesn't change with the number, only the depth does. The services below this one are
/// 0 to 9, so ten objects come before it.
/// </summary>
public sealed class BenchService10 : IBenchService10
{
    [Inject]
    public IBenchService0? Root;

    /// <summary>
    /// Resolving the argument on demand nests: the request for IBenchService9 leads to one for
    /// IBenchService8, and so on down to IBenchService0. The constructors then run in the opposite
    /// direction, lowest number first, and this body runs last.
    /// </summary>
    public BenchService10(IBenchService9 previous)
    {
        Previous = previous;
    }

    public IBenchService9 Previous { get; }
}

public interface IBenchService11
{
}

public sealed class BenchService11 : IBenchService11
{
    [Inject]
    public IBenchService0? Root;

    public BenchService11(IBenchService10 previous)
    {
        Previous = previous;
    }

    public IBenchService10 Previous { get; }
}

public interface IBenchService12
{
}

public sealed class BenchService12 : IBenchService12
{
    [Inject]
    public IBenchService0? Root;

    public BenchService12(IBenchService11 previous)
    {
        Previous = previous;
    }

    public IBenchService11 Previous { get; }
}

public interface IBenchService13
{
}

public sealed class BenchService13 : IBenchService13
{
    [Inject]
    public IBenchService0? Root;

    public BenchService13(IBenchService12 previous)
    {
        Previous = previous;
    }

    public IBenchService12 Previous { get; }
}

public interface IBenchService14
{
}

public sealed class BenchService14 : IBenchService14
{
    [Inject]
    public IBenchService0? Root;

    public BenchService14(IBenchService13 previous)
    {
        Previous = previous;
    }

    public IBenchService13 Previous { get; }
}

public interface IBenchService15
{
}

public sealed class BenchService15 : IBenchService15
{
    [Inject]
    public IBenchService0? Root;

    public BenchService15(IBenchService14 previous)
    {
        Previous = previous;
    }

    public IBenchService14 Previous { get; }
}

public interface IBenchService16
{
}

public sealed class BenchService16 : IBenchService16
{
    [Inject]
    public IBenchService0? Root;

    public BenchService16(IBenchService15 previous)
    {
        Previous = previous;
    }

    public IBenchService15 Previous { get; }
}

public interface IBenchService17
{
}

public sealed class BenchService17 : IBenchService17
{
    [Inject]
    public IBenchService0? Root;

    public BenchService17(IBenchService16 previous)
    {
        Previous = previous;
    }

    public IBenchService16 Previous { get; }
}

public interface IBenchService18
{
}

public sealed class BenchService18 : IBenchService18
{
    [Inject]
    public IBenchService0? Root;

    public BenchService18(IBenchService17 previous)
    {
        Previous = previous;
    }

    public IBenchService17 Previous { get; }
}

public interface IBenchService19
{
}

public sealed class BenchService19 : IBenchService19
{
    [Inject]
    public IBenchService0? Root;

    public BenchService19(IBenchService18 previous)
    {
        Previous = previous;
    }

    public IBenchService18 Previous { get; }
}

public interface IBenchService20
{
}

/// <summary>
/// A link in the middle of the chain. Removing it breaks the constructor and property of
/// BenchService21, which name IBenchService20, as well as its entry in BenchServices.Modules, so
/// the neighbours have to be rejoined at the same time.
/// </summary>
public sealed class BenchService20 : IBenchService20
{
    [Inject]
    public IBenchService0? Root;

    public BenchService20(IBenchService19 previous)
    {
        Previous = previous;
    }

    public IBenchService19 Previous { get; }
}

public interface IBenchService21
{
}

public sealed class BenchService21 : IBenchService21
{
    [Inject]
    public IBenchService0? Root;

    public BenchService21(IBenchService20 previous)
    {
        Previous = previous;
    }

    public IBenchService20 Previous { get; }
}

public interface IBenchService22
{
}

public sealed class BenchService22 : IBenchService22
{
    [Inject]
    public IBenchService0? Root;

    public BenchService22(IBenchService21 previous)
    {
        Previous = previous;
    }

    public IBenchService21 Previous { get; }
}

public interface IBenchService23
{
}

public sealed class BenchService23 : IBenchService23
{
    [Inject]
    public IBenchService0? Root;

    public BenchService23(IBenchService22 previous)
    {
        Previous = previous;
    }

    public IBenchService22 Previous { get; }
}

public interface IBenchService24
{
}

public sealed class BenchService24 : IBenchService24
{
    [Inject]
    public IBenchService0? Root;

    public BenchService24(IBenchService23 previous)
    {
        Previous = previous;
    }

    public IBenchService23 Previous { get; }
}

public interface IBenchService25
{
}

public sealed class BenchService25 : IBenchService25
{
    [Inject]
    public IBenchService0? Root;

    public BenchService25(IBenchService24 previous)
    {
        Previous = previous;
    }

    public IBenchService24 Previous { get; }
}

public interface IBenchService26
{
}

public sealed class BenchService26 : IBenchService26
{
    [Inject]
    public IBenchService0? Root;

    public BenchService26(IBenchService25 previous)
    {
        Previous = previous;
    }

    public IBenchService25 Previous { get; }
}

public interface IBenchService27
{
}

public sealed class BenchService27 : IBenchService27
{
    [Inject]
    public IBenchService0? Root;

    public BenchService27(IBenchService26 previous)
    {
        Previous = previous;
    }

    public IBenchService26 Previous { get; }
}

public interface IBenchService28
{
}

public sealed class BenchService28 : IBenchService28
{
    [Inject]
    public IBenchService0? Root;

    public BenchService28(IBenchService27 previous)
    {
        Previous = previous;
    }

    public IBenchService27 Previous { get; }
}

public interface IBenchService29
{
}

public sealed class BenchService29 : IBenchService29
{
    [Inject]
    public IBenchService0? Root;

    public BenchService29(IBenchService28 previous)
    {
        Previous = previous;
    }

    public IBenchService28 Previous { get; }
}

public interface IBenchService30
{
}

public sealed class BenchService30 : IBenchService30
{
    [Inject]
    public IBenchService0? Root;

    public BenchService30(IBenchService29 previous)
    {
        Previous = previous;
    }

    public IBenchService29 Previous { get; }
}

public interface IBenchService31
{
}

public sealed class BenchService31 : IBenchService31
{
    [Inject]
    public IBenchService0? Root;

    public BenchService31(IBenchService30 previous)
    {
        Previous = previous;
    }

    public IBenchService30 Previous { get; }
}

public interface IBenchService32
{
}

public sealed class BenchService32 : IBenchService32
{
    [Inject]
    public IBenchService0? Root;

    public BenchService32(IBenchService31 previous)
    {
        Previous = previous;
    }

    public IBenchService31 Previous { get; }
}

public interface IBenchService33
{
}

public sealed class BenchService33 : IBenchService33
{
    [Inject]
    public IBenchService0? Root;

    public BenchService33(IBenchService32 previous)
    {
        Previous = previous;
    }

    public IBenchService32 Previous { get; }
}

public interface IBenchService34
{
}

public sealed class BenchService34 : IBenchService34
{
    [Inject]
    public IBenchService0? Root;

    public BenchService34(IBenchService33 previous)
    {
        Previous = previous;
    }

    public IBenchService33 Previous { get; }
}

public interface IBenchService35
{
}

public sealed class BenchService35 : IBenchService35
{
    [Inject]
    public IBenchService0? Root;

    public BenchService35(IBenchService34 previous)
    {
        Previous = previous;
    }

    public IBenchService34 Previous { get; }
}

public interface IBenchService36
{
}

public sealed class BenchService36 : IBenchService36
{
    [Inject]
    public IBenchService0? Root;

    public BenchService36(IBenchService35 previous)
    {
        Previous = previous;
    }

    public IBenchService35 Previous { get; }
}

public interface IBenchService37
{
}

public sealed class BenchService37 : IBenchService37
{
    [Inject]
    public IBenchService0? Root;

    public BenchService37(IBenchService36 previous)
    {
        Previous = previous;
    }

    public IBenchService36 Previous { get; }
}

public interface IBenchService38
{
}

public sealed class BenchService38 : IBenchService38
{
    [Inject]
    public IBenchService0? Root;

    public BenchService38(IBenchService37 previous)
    {
        Previous = previous;
    }

    public IBenchService37 Previous { get; }
}

public interface IBenchService39
{
}

/// <summary>
/// Top of the chain: no other service takes IBenchService39, so it is created only when requested
/// directly or through its own module. Across the whole set there are 39 constructor dependencies
/// and 39 injected fields, one of each for services 1 to 39.
/// </summary>
public sealed class BenchService39 : IBenchService39
{
    /// <summary>
    /// Following Previous from here takes 39 steps to reach service 0, while this field gets there
    /// in one. If the container keeps a single instance per interface, both routes end at the same
    /// object.
    /// </summary>
    [Inject]
    public IBenchService0? Root;

    public BenchService39(IBenchService38 previous)
    {
        Previous = previous;
    }

    public IBenchService38 Previous { get; }
}

/// <summary>
/// Builds a new array, with new factory calls, each time Modules is called. The order is the point
/// of the list: with on-demand installs, the first entry, service 39, already reaches down through
/// all forty, while an ascending list would find each dependency installed beforehand. A service
/// added at the top of the chain therefore belongs at the start of the list. The compiler doesn't
/// notice a missing entry, because the classes compile without being registered. The
/// Korvane.Install names are written in full because a bare Install inside this namespace means
/// Korvane.Bench.Install.
/// </summary>
internal static class BenchServices
{
    /// <summary>The service modules, last service first, so each install pulls in its dependency on demand.</summary>
    public static Korvane.Install.IScriptableModule[] Modules() =>
    [
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService39, BenchService39>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService38, BenchService38>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService37, BenchService37>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService36, BenchService36>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService35, BenchService35>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService34, BenchService34>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService33, BenchService33>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService32, BenchService32>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService31, BenchService31>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService30, BenchService30>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService29, BenchService29>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService28, BenchService28>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService27, BenchService27>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService26, BenchService26>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService25, BenchService25>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService24, BenchService24>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService23, BenchService23>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService22, BenchService22>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService21, BenchService21>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService20, BenchService20>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService19, BenchService19>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService18, BenchService18>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService17, BenchService17>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService16, BenchService16>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService15, BenchService15>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService14, BenchService14>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService13, BenchService13>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService12, BenchService12>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService11, BenchService11>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService10, BenchService10>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService9, BenchService9>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService8, BenchService8>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService7, BenchService7>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService6, BenchService6>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService5, BenchService5>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService4, BenchService4>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService3, BenchService3>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService2, BenchService2>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService1, BenchService1>(),
        Korvane.Install.ScriptableModuleFactory.Service<IBenchService0, BenchService0>(),
    ];
}
