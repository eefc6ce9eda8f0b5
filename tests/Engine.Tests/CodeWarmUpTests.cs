/*
 * Checks that CodeWarmUp compiles methods before their first call, and how it tells a build
 * compiled ahead from an ordinary one. The nested types are its input: kinds of code that need
 * special handling, and a pair of equal methods of which one is prepared. Results are read from
 * the counts Prepare returns, from the runtime's count of compiled methods, and from assemblies
 * made in memory with a chosen mark.
 */
using Skyhaul.Engine.Hosting;
using Xunit;

namespace Skyhaul.Engine.Tests;

public sealed class CodeWarmUpTests
{
    // Code that cannot be compiled ahead as it stands: open generics, generic methods, abstract members, and a
    // method that only native code may call (a log callback, say).
    private abstract class Shape
    {
        public abstract double Area();

        public T Tag<T>(T value) => value;
    }

    private sealed class Box<T>
    {
        public T? Content { get; set; }
    }

    private sealed class Square : Shape
    {
        public override double Area() => 4;

        [System.Runtime.InteropServices.UnmanagedCallersOnly]
        private static void FromNative()
        {
        }
    }

    [Fact]
    public void An_assembly_with_generic_and_abstract_code_is_compiled_ahead_once_without_failing()
    {
        int prepared = CodeWarmUp.Prepare(typeof(CodeWarmUpTests).Assembly);

        Assert.True(prepared > 0);
        // The result counts what this call prepared, so a second pass over the same assembly gives
        // 0.
        Assert.Equal(0, CodeWarmUp.Prepare(typeof(CodeWarmUpTests).Assembly));
    }

    // Two twins, one warmed up and one not: the JIT's count on this thread tells which first call compiled anything.
    private static class Warmed
    {
        public static int Twice(int value) => value * 2;
    }

    private static class Cold
    {
        public static int Twice(int value) => value * 2;
    }

    [Fact]
    public void A_warmed_up_method_compiles_nothing_at_its_first_call()
    {
        Assert.True(CodeWarmUp.Prepare([typeof(Warmed)]) > 0);

        // Counted for the current thread alone, because other threads may be compiling at the same
        // time and would blur the difference.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int warmed = Warmed.Twice(2);
        long afterWarmed = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int cold = Cold.Twice(2);
        long afterCold = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);

        Assert.Equal(before, afterWarmed);
        Assert.True(afterCold > afterWarmed, "the cold twin's first call compiled nothing, so the count shows nothing");
        Assert.Equal(warmed, cold);
    }

    [Fact]
    public void Named_types_bring_their_nested_types_and_open_generics_bring_nothing()
    {
        // Without a type argument there is no concrete code to compile for Box, hence 0.
        Assert.Equal(0, CodeWarmUp.Prepare([typeof(Box<>)]));
        // Square and Shape are nested in the test class, so preparing the outer type must cover
        // their methods and its own, which is more than the two added together.
        Assert.True(CodeWarmUp.Prepare([typeof(CodeWarmUpTests)]) > CodeWarmUp.Prepare([typeof(Square)]) + CodeWarmUp.Prepare([typeof(Shape)]));
    }

    [Fact]
    public void Only_a_build_marked_as_compiled_ahead_counts_as_one()
    {
        Assert.False(CodeWarmUp.IsCompiledAhead(typeof(CodeWarmUpTests).Assembly));
        Assert.False(CodeWarmUp.CompiledAhead);
        Assert.True(CodeWarmUp.IsCompiledAhead(Marked("true")));
        Assert.False(CodeWarmUp.IsCompiledAhead(Marked("false")));
    }

    /// <summary>
    /// Defines an empty in-memory assembly with one metadata attribute holding the given value, so
    /// both answers can be tested without a separate build.
    /// </summary>
    private static System.Reflection.Assembly Marked(string value) =>
        System.Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(
            new System.Reflection.AssemblyName("Marked" + value),
            System.Reflection.Emit.AssemblyBuilderAccess.Run,
            [new System.Reflection.Emit.CustomAttributeBuilder(
                typeof(System.Reflection.AssemblyMetadataAttribute).GetConstructor([typeof(string), typeof(string)])!,
                ["Skyhaul.ReadyToRun", value])]);
}
