using System.Reflection;
using System.Runtime.CompilerServices;

namespace Skyhaul.Engine;

/// <summary>
/// Compiles an assembly's methods ahead of their first call. A scene's first build spends most of its time compiling
/// code that runs for the first time; done on a worker while the player waits anyway, the build itself is quick.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Compiles every method and constructor that can be compiled without type arguments; returns how many were.</summary>
    public static int Prepare(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.OfType<Type>().ToArray();
        }

        int prepared = 0;
        foreach (Type type in types)
        {
            // Generic code is compiled per type argument; only its uses can say which.
            if (type.ContainsGenericParameters)
            {
                continue;
            }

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
        }

        return prepared;
    }
}
