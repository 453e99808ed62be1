using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Seafloor.Desktop.Hosting;

/// <summary>
/// Compiles the game's own code a slice at a time while the title card shows, on the main
/// thread, so the first level does not stop the picture for a quarter of a second while the
/// runtime compiles everything it touches for the first time. The native build is compiled
/// ahead of time already and skips this.
/// </summary>
public sealed class CodeWarmup
{
    private readonly List<RuntimeMethodHandle> _methods = new();
    private int _next;

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only compiles what is there; a type or method trimmed away is simply not warmed.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only compiles what is there; a method trimmed away is simply not warmed.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only compiles what is there; a method trimmed away is simply not warmed.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "Only compiles what is there: in a trimmed build the types list only what was kept.")]
    public CodeWarmup()
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        // The first level's road first: the engine, then the game, its content, then the window.
        foreach (var assembly in new[] { typeof(Engine.Core.World).Assembly, typeof(Game.Levels.Level).Assembly, typeof(Content.GameContent).Assembly, typeof(CodeWarmup).Assembly })
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
                foreach (var m in type.GetMethods(all))
                    if (!m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() is not null) _methods.Add(m.MethodHandle);
                foreach (var c in type.GetConstructors(all))
                    if (c.GetMethodBody() is not null) _methods.Add(c.MethodHandle);
            }
        }
    }

    public bool Done => _next >= _methods.Count;

    /// <summary>Compiles methods for about <paramref name="budgetMs"/> milliseconds.</summary>
    public void Step(double budgetMs)
    {
        var until = Stopwatch.GetTimestamp() + (long)(budgetMs * Stopwatch.Frequency / 1000);
        while (_next < _methods.Count && Stopwatch.GetTimestamp() < until)
        {
            try { RuntimeHelpers.PrepareMethod(_methods[_next]); }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or InvalidOperationException) { }
            _next++;
        }
    }
}
