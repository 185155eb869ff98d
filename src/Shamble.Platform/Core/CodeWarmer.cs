using System.Reflection;
using System.Runtime.CompilerServices;

namespace Shamble.Platform.Core;

/// <summary>
/// Compiles the code of a scene's components on a worker thread while the scene waits to be let
/// in, so that the frame that wakes and starts them all does not also compile them: the first
/// load of the city otherwise stalls that frame for a tenth of a second and more.
/// </summary>
internal static class CodeWarmer
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly HashSet<Type> Warmed = [];

    /// <summary>Starts compiling the methods of the components' types (and their sequences and callbacks) not compiled before.</summary>
    public static void Warm(IReadOnlyList<Component> components)
    {
        var types = new List<Type>();
        lock (Warmed)
        {
            foreach (var component in components)
                for (var type = component.GetType(); type != null && type != typeof(object); type = type.BaseType)
                    if (Warmed.Add(type))
                        types.Add(type);
        }
        if (types.Count > 0)
            Task.Run(() => Compile(types));
    }

    private static void Compile(List<Type> types)
    {
        foreach (var type in types)
            Compile(type);
    }

    private static void Compile(Type type)
    {
        if (type.ContainsGenericParameters)
            return;
        foreach (var method in type.GetMethods(Declared))
            if (!method.IsAbstract && !method.ContainsGenericParameters)
                TryPrepare(method.MethodHandle);
        foreach (var constructor in type.GetConstructors(Declared))
            TryPrepare(constructor.MethodHandle);
        // Sequences and callbacks live in nested types the compiler makes.
        foreach (var nested in type.GetNestedTypes(BindingFlags.NonPublic | BindingFlags.Public))
            Compile(nested);
    }

    private static void TryPrepare(RuntimeMethodHandle handle)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(handle);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException)
        {
            // Some methods cannot be compiled ahead (extern ones, for instance): they compile when first called, as usual.
        }
    }
}
