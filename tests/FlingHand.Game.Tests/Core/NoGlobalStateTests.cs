/*
 * Scans an assembly by reflection for static fields whose value can change, and fails with a list
 * of them when the game assembly has any. StaticMutableFields picks the fields, using IsMutable to
 * judge readonly ones by their declared type. Describe then turns each into a readable line,
 * searching the source tree for its declaration. A second test runs the same scan over Fixture, to
 * prove that it catches what it should and leaves the rest alone.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using FlingHand.Game.Core;

namespace FlingHand.Game.Tests.Core;

/// <summary>
/// The game keeps its state in the session of its engine. A static field that can change (or a
/// readonly one holding a collection or another mutable object) would be shared by every game in
/// the process; this test names each one with its file and line.
/// </summary>
public class NoGlobalStateTests
{
    [Fact]
    public void TheGameAssemblyHoldsNoStaticMutableState()
    {
        var offenders = StaticMutableFields(typeof(GameManager).Assembly).Select(Describe).ToList();
        Assert.True(offenders.Count == 0, "Static mutable state in the game:\n" + string.Join("\n", offenders));
    }

    [Fact]
    public void TheCheckFindsFieldsThatCanChange_AndCollectionsBehindReadonly()
    {
        var found = StaticMutableFields(typeof(NoGlobalStateTests).Assembly)
            .Where(f => f.DeclaringType == typeof(Fixture)).Select(f => f.Name).ToHashSet();
        // An auto-property is reported under the name of its backing field, which is why Hook
        // appears in that form.
        Assert.Equal(new HashSet<string> { nameof(Fixture.Counter), nameof(Fixture.Names), "<Hook>k__BackingField", nameof(Fixture.Table), nameof(Fixture.Later) }, found);
    }

    // Shaped like the game's old statics; the check above must find the first five and none of the rest.
    private static class Fixture
    {
        public static int Counter = 1;
        public static readonly List<string> Names = new();
        public static Func<int>? Hook { get; set; }
        public static readonly ConditionalWeakTable<object, object> Table = new();
        public static readonly Lazy<Dictionary<int, int>> Later = new(() => new());
        public const int Limit = 3;
        public static readonly string Label = "x";
        /// <summary>
        /// Passes although an array lies behind it, because only the declared type is examined.
        /// </summary>
        public static readonly IReadOnlyList<int> Steps = new[] { 1, 2 };
        public static readonly System.Numerics.Vector3 Up = System.Numerics.Vector3.UnitY;
    }

    internal static IEnumerable<FieldInfo> StaticMutableFields(Assembly assembly)
    {
        foreach (var type in SafeTypes(assembly))
        {
            // Compiler-made classes cache lambdas in writable static fields, which would otherwise
            // be reported as game state.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.StartsWith('<')) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants are static fields to reflection, but can't be assigned.
                if (f.IsLiteral) continue;
                // A field that isn't readonly counts whatever its type; the type matters only for
                // readonly ones.
                if (!f.IsInitOnly || IsMutable(f.FieldType)) yield return f;
            }
        }
    }

    private static IEnumerable<Type> SafeTypes(Assembly assembly)
    {
        // When some types fail to load, the exception still carries those that did, with nulls in
        // place of the others, so the scan goes on with what is there.
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }

    /// <summary>Whether a value reached through a readonly field can still be changed.</summary>
    private static bool IsMutable(Type t)
    {
        if (t.IsArray) return true;
        // A Lazy is judged by what it yields: Lazy<Dictionary<int, int>> is mutable, Lazy<string>
        // is not.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Lazy<>)) return IsMutable(t.GetGenericArguments()[0]);
        // This exit and the ones below must come before the IEnumerable test, since strings,
        // IReadOnlyList and the immutable collections are enumerable too and would be reported.
        if (t.IsValueType || t.IsEnum || t == typeof(string) || t == typeof(Type)) return false;
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.IsInterface && t.Name.StartsWith("IReadOnly", StringComparison.Ordinal)) return false;
        if (t.Namespace is "System.Collections.Frozen" or "System.Collections.Immutable") return false;
        if (typeof(IEnumerable).IsAssignableFrom(t)) return true;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ConditionalWeakTable<,>)) return true;
        // Any other object: mutable when it has a field or property that can be written.
        const BindingFlags instance = BindingFlags.Instance | BindingFlags.Public;
        // An init accessor is a public setter to reflection, told apart only by the IsExternalInit
        // modifier on its return parameter, so init-only properties don't count as writable.
        return t.GetFields(instance).Any(f => !f.IsInitOnly)
            || t.GetProperties(instance).Any(p => p.SetMethod is { IsPublic: true } set
                && !set.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(IsExternalInit)));
    }

    private static string Describe(FieldInfo f)
    {
        // Takes the property name out of a backing field: "<Hook>k__BackingField" gives "Hook".
        string name = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
        string where = FindDeclaration(f.DeclaringType!, name) ?? "(source not found)";
        return $"{where}: {f.DeclaringType!.FullName}.{name} ({f.FieldType.Name}{(f.IsInitOnly ? ", readonly but mutable" : "")})";
    }

    /// <summary>"path:line" of the member's declaration in src/FlingHand.Game.</summary>
    private static string? FindDeclaration(Type type, string member)
    {
        var root = SourceRoot();
        if (root == null) return null;
        // The name must be followed by =, ; or {, so "static int Counter = 1;" matches but a
        // static method that takes Counter as its last parameter doesn't.
        var declaration = new Regex(@"\bstatic\b.*\b" + Regex.Escape(member) + @"\b\s*(=|;|\{)");
        // Reflection writes a generic type as Name`1, while the source has only the part before
        // the backtick.
        string typeName = type.Name.Split('`')[0];
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            var lines = File.ReadAllLines(file);
            // Another type may have a static member of the same name, so only files that declare
            // this type are searched.
            if (!lines.Any(l => Regex.IsMatch(l, @"\b(class|struct|record)\s+" + Regex.Escape(typeName) + @"\b"))) continue;
            for (int i = 0; i < lines.Length; i++)
                if (declaration.IsMatch(lines[i]))
                    return $"{Path.GetRelativePath(Path.GetDirectoryName(root)!, file)}:{i + 1}";
        }
        return null;
    }

    private static string? SourceRoot()
    {
        // Climbs from the test binaries towards the drive root until a folder containing
        // src/FlingHand.Game turns up; null means the tests run away from the source tree.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "FlingHand.Game");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
