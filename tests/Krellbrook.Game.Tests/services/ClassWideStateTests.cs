/*
 * Guards the reset of the game's static fields by reflection over the game assembly.
 * AllClassWideFields collects the writable statics, and two tests use that list. One changes the
 * fields through Different, resets and compares them with a snapshot taken after an earlier reset.
 * The other loads a second copy of the assembly and compares the reset values with what its class
 * initialisers left. Dispose resets once more, so changed values do not reach the next test.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;

namespace Krellbrook.Game.Tests.Services;

/// <summary>
/// Every mutable class-wide field of the game, found by reflection, so a field added later is covered
/// without touching these tests.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class ClassWideStateTests : IDisposable
{
    /// <summary>
    /// Takes private statics as well as public ones. DeclaredOnly keeps a field with the type that
    /// declares it, and the lookup in the fresh copy uses the same flags.
    /// </summary>
    const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public void Dispose() => ClassWideState.ResetAll();

    static Assembly GameAssembly => typeof(ClassWideState).Assembly;

    static IEnumerable<Type> StatefulTypes(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            // An open generic type has no static storage to read, so reflection would throw on its
            // fields. Compiler-made types are left out because they hold things such as cached
            // lambdas, not game state.
            if (type.IsGenericTypeDefinition || type.Name.StartsWith('<') || type.IsDefined(typeof(CompilerGeneratedAttribute)))
                continue;
            yield return type;
        }
    }

    static IEnumerable<FieldInfo> ClassWideFields(Type type)
    {
        // A const or readonly field cannot be assigned again, so a reset has nothing to put back
        // there.
        foreach (var field in type.GetFields(Static))
            if (!field.IsLiteral && !field.IsInitOnly)
                yield return field;
    }

    /// <summary>Every class-wide field, with the closed generic bases the game uses.</summary>
    static List<FieldInfo> AllClassWideFields()
    {
        var fields = new List<FieldInfo>();
        // StatefulTypes skips the open Singleton definition, and a generic class has separate
        // statics for each type argument. The closed form is therefore added by hand, and another
        // closed base would have to be appended here too.
        foreach (var type in StatefulTypes(GameAssembly).Append(typeof(Singleton<AdvertManager>)))
            fields.AddRange(ClassWideFields(type));
        return fields;
    }

    /// <summary>
    /// Returns a value of the field's own type that differs from the current one: false becomes
    /// true, 3 becomes 4, a null string becomes "changed". The order matters, because strings,
    /// delegates and arrays are classes too and must be handled before the general class case.
    /// </summary>
    static object? Different(FieldInfo field, object? current)
    {
        var type = field.FieldType;
        if (type == typeof(bool))
            return !(bool)current!;
        if (type == typeof(int))
            return (int)current! + 1;
        if (type == typeof(long))
            return (long)current! + 1;
        if (type == typeof(float))
            return (float)current! + 1f;
        if (type == typeof(double))
            return (double)current! + 1d;
        if (type == typeof(string))
            return (string?)current + "changed";
        if (type.IsEnum)
        {
            // Picks the first member unlike the current value. An enum with no second value falls
            // through to the failure at the end.
            var values = Enum.GetValues(type);
            foreach (var value in values)
                if (!value.Equals(current))
                    return value;
        }
        if (type == typeof(DateTime))
            return ((DateTime)current!).AddDays(1);
        if (type == typeof(TimeSpan))
            return ((TimeSpan)current!).Add(TimeSpan.FromSeconds(1));
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            // Builds a delegate of exactly the field's signature whose body only returns the
            // default value, since no existing method would fit an arbitrary delegate type.
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        if (type.IsArray)
            return Array.CreateInstance(type.GetElementType()!, 1);
        // Creates the object without running a constructor, so no arguments are needed and no
        // constructor side effects occur.
        if (type.IsClass && !type.IsAbstract)
            return RuntimeHelpers.GetUninitializedObject(type);
        Assert.Fail($"{field.DeclaringType}.{field.Name} is of type {type}, which this test cannot change yet: teach Different about it.");
        return null;
    }

    [Fact]
    public void Reset_puts_back_every_class_wide_field_after_any_change()
    {
        ClassWideState.ResetAll();
        var fields = AllClassWideFields();
        // The snapshot is taken after a reset, so leftovers of earlier tests cannot become the
        // expected values.
        var start = fields.Select(f => f.GetValue(null)).ToArray();

        // Changes the whole set before the one reset, so a class whose reset reads another class's
        // static meets a changed value there.
        foreach (var field in fields)
            field.SetValue(null, Different(field, field.GetValue(null)));
        ClassWideState.ResetAll();

        // Equals compares references for types that do not override it, so a reset that creates a
        // new array each time fails here, even with equal contents.
        for (var i = 0; i < fields.Count; i++)
            Assert.True(Equals(start[i], fields[i].GetValue(null)),
                $"{fields[i].DeclaringType}.{fields[i].Name} is {fields[i].GetValue(null) ?? "null"} after the reset, not {start[i] ?? "null"}: reset it in its class's ResetClassWideState.");
    }

    [Fact]
    public void Reset_gives_the_values_a_freshly_started_process_has()
    {
        ClassWideState.ResetAll();
        // A second copy of the game's assembly has only just run its class initialisers: process start.
        var context = new AssemblyLoadContext("fresh game", isCollectible: true);
        try
        {
            // Types loaded into another context are distinct from the running ones and have their
            // own statics, which no test has touched.
            var fresh = context.LoadFromAssemblyPath(GameAssembly.Location);
            foreach (var field in AllClassWideFields())
            {
                var freshType = FreshType(fresh, field.DeclaringType!);
                var freshField = freshType.GetField(field.Name, Static)!;
                var freshValue = freshField.GetValue(null);
                var value = field.GetValue(null);
                var what = $"{field.DeclaringType}.{field.Name}";
                // The two copies' enum types differ, so Equals would be false even for the same
                // member; the numbers are compared instead. For other reference types only null
                // against not null can be compared, as an object of the fresh copy never equals
                // one of the running game.
                if (field.FieldType.IsEnum)
                    Assert.True(Convert.ToInt64(freshValue) == Convert.ToInt64(value), what);
                else if (field.FieldType.IsPrimitive || field.FieldType == typeof(string) || field.FieldType.IsValueType)
                    Assert.True(Equals(freshValue, value), $"{what}: {value ?? "null"} after the reset, {freshValue ?? "null"} at process start.");
                else
                    Assert.True((freshValue is null) == (value is null), $"{what}: set at process start or after the reset, but not both.");
            }
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>
    /// Finds the fresh copy's counterpart of a type by its full name. A closed generic is rebuilt
    /// from its definition: Singleton of AdvertManager becomes the fresh Singleton of the fresh
    /// AdvertManager. Arguments from other assemblies are kept as they are.
    /// </summary>
    static Type FreshType(Assembly fresh, Type type)
    {
        if (!type.IsConstructedGenericType)
            return fresh.GetType(type.FullName!, throwOnError: true)!;
        var definition = fresh.GetType(type.GetGenericTypeDefinition().FullName!, throwOnError: true)!;
        return definition.MakeGenericType(type.GetGenericArguments().Select(a => a.Assembly == GameAssembly ? FreshType(fresh, a) : a).ToArray());
    }
}
