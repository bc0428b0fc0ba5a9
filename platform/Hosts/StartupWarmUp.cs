using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Flimble.Platform;

/// <summary>
/// Until the window is open the main thread has nothing to do but wait, and the first frame
/// then runs much of the program's code for the first time, each method waiting for the JIT.
/// So the waiting thread compiles that code meanwhile: the engine's, then the game's (the
/// assemblies of the scene's components), and stops as soon as the window is open. Compiling
/// a method runs nothing, not even its type's static constructor. A worker meanwhile writes a
/// made-up save into memory (<see cref="PrefsStore.WarmUpWriting"/>), the one piece of the
/// framework's code that the first frame spent long in. A native build has all its code
/// compiled already and skips both.
/// </summary>
internal static class StartupWarmUp
{
    // A native build's compiler knows IsDynamicCodeCompiled to be false and drops the call, with
    // the reflection over every type that it could not keep.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Reached only where code is compiled at run time, which keeps every type")]
    public static void CompileUntil(Task opening, Scene scene)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        // The first frame saves the game, through the framework's JSON writer, which this walk
        // does not reach: it is readied on a worker meanwhile.
        _ = Task.Run(PrefsStore.WarmUpWriting);
        CompileAll(opening, scene);
    }

    [RequiresUnreferencedCode("Walks every type of an assembly")]
    private static void CompileAll(Task opening, Scene scene)
    {
        foreach (var assembly in AssembliesOf(scene))
            foreach (var method in CompilableMethods(assembly))
            {
                if (opening.IsCompleted) return;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // One the JIT will not take now is compiled, or fails, when it is called.
                }
            }
    }

    private static List<Assembly> AssembliesOf(Scene scene)
    {
        var assemblies = new List<Assembly> { typeof(Engine).Assembly };
        foreach (var node in scene.AllNodes())
            foreach (var component in node.Components)
                if (!assemblies.Contains(component.GetType().Assembly)) assemblies.Add(component.GetType().Assembly);
        return assemblies;
    }

    [RequiresUnreferencedCode("Walks every type of an assembly")]
    private static IEnumerable<MethodBase> CompilableMethods(Assembly assembly)
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
            | BindingFlags.Instance | BindingFlags.Static;
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        foreach (var type in types)
        {
            if (type is null || type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(declared).Concat<MethodBase>(type.GetConstructors(declared)))
            {
                // Generic methods want type arguments; imported native functions have no code to compile.
                if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                yield return method;
            }
        }
    }
}
