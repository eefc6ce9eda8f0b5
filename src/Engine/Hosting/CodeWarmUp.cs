using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Skyhaul.Engine.Hosting;

/// <summary>
/// Compiles an assembly's methods ahead of their first call. A scene's first build spends most of its time compiling
/// code that runs for the first time; done on a worker while the player waits anyway, the build itself is quick.
/// A release is compiled ahead at publish (ReadyToRun): there the warm-up only takes cores from the start-up's
/// painting, so it does nothing.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    // Compiled code lasts as long as the process, so a game booted again (tests boot it hundreds of times) does not
    // walk the whole assembly again.
    private static readonly ConcurrentDictionary<Assembly, bool> s_prepared = new();

    /// <summary>
    /// Whether this build's code was compiled ahead at publish: the build marks its assemblies so (the metadata
    /// "Skyhaul.ReadyToRun", set in Directory.Build.props when publishing with PublishReadyToRun).
    /// </summary>
    public static bool CompiledAhead { get; } = IsCompiledAhead(typeof(CodeWarmUp).Assembly);

    internal static bool IsCompiledAhead(Assembly assembly) =>
        assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Any(static a => a.Key == "Skyhaul.ReadyToRun" && a.Value == "true");

    /// <summary>
    /// Compiles every method and constructor that can be compiled without type arguments; returns how many were.
    /// Once per process: a later call for the same assembly compiles nothing and returns 0.
    /// </summary>
    public static int Prepare(Assembly assembly)
    {
        if (CompiledAhead || !s_prepared.TryAdd(assembly, true))
        {
            return 0;
        }

        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.OfType<Type>().ToArray();
        }

        // The list holds nested types already.
        int prepared = 0;
        foreach (Type type in types)
        {
            prepared += PrepareOne(type);
        }

        return prepared;
    }

    /// <summary>
    /// Compiles the methods and constructors of <paramref name="types"/> and of the types nested in them (where a
    /// routine's or a lambda's code lives); returns how many were compiled.
    /// </summary>
    public static int Prepare(IEnumerable<Type> types)
    {
        if (CompiledAhead)
        {
            return 0;
        }

        int prepared = 0;
        foreach (Type type in types)
        {
            prepared += PrepareNested(type);
        }

        return prepared;
    }

    private static int PrepareNested(Type type)
    {
        int prepared = PrepareOne(type);
        foreach (Type nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            prepared += PrepareNested(nested);
        }

        return prepared;
    }

    private static int PrepareOne(Type type)
    {
        // Generic code is compiled per type argument; only its uses can say which.
        if (type.ContainsGenericParameters)
        {
            return 0;
        }

        int prepared = 0;
        foreach (MethodBase method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters)
            {
                continue;
            }

            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                prepared++;
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException)
            {
                // Nothing to gain from a method the runtime will not compile ahead: its first call compiles it.
            }
        }

        return prepared;
    }
}
