using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.Startup;
using Vantelo.Client.TableView;

namespace Vantelo.Client.Tests.Startup;

/// <summary>Every mutable static field of the client goes back to its initial value in <see cref="ClientProcess.Reset"/>.</summary>
/// <remarks>
/// Each field in turn is changed to another value, then the reset runs and the field must hold its value again; so a
/// holder or hook added anywhere in the client without a line in the reset fails here, by name.
/// </remarks>
public sealed class ClientProcessResetTests
{
    /// <summary>Fields that keep their value for the whole process on purpose, and why.</summary>
    private static readonly Dictionary<string, string> ProcessWide = new(StringComparer.Ordinal)
    {
        // Decoded from the build's own embedded files, the same in every run; dropping them only costs decoding again.
        [typeof(AudioManager).FullName + ".clips"] = "cache of decoded sounds",
        [typeof(TableAssets).FullName + ".decoded"] = "cache of decoded pictures",
        // A generation number: every reset moves it on, so a callback of an earlier subscription never matches again.
        [typeof(Vantelo.Client.Table.ChatService).FullName + ".subscription"] = "generation of the chat subscription",
    };

    public static TheoryData<string> MutableFields()
    {
        var data = new TheoryData<string>();
        foreach (var field in Fields())
        {
            data.Add(Name(field));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(MutableFields))]
    public void ResetPutsTheFieldBack(string name)
    {
        var field = Fields().Single(f => Name(f) == name);
        ClientProcess.Reset();
        var initial = field.GetValue(null);
        try
        {
            Assert.True(Dirty(field, initial), name + " could not be given another value; teach the test its type");
            ClientProcess.Reset();
            var after = field.GetValue(null);
            Assert.True(Restored(initial, after), name + " keeps " + Describe(after) + " after the reset instead of " + Describe(initial));
        }
        finally
        {
            // Whatever the verdict, the next case starts from the initial value, not from this one's change.
            if (!field.IsInitOnly)
            {
                field.SetValue(null, initial);
            }
            ClientProcess.Reset();
        }
    }

    [Fact]
    public void TheScanSeesTheKnownHolders()
    {
        // Guards the scan itself: a filter that skipped every field would let every holder through.
        var names = Fields().Select(Name).ToHashSet(StringComparer.Ordinal);
        Assert.Contains(typeof(Vantelo.Client.State.GameState).FullName + ".playerID", names);
        Assert.Contains(typeof(Vantelo.Client.Backend.BackendPorts).FullName + ".<App>k__BackingField", names);
        Assert.Contains(typeof(Vantelo.Client.Accounts.ProfileService).FullName + ".profilePictureCache", names);
    }

    private static IEnumerable<FieldInfo> Fields() =>
        typeof(ClientProcess).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.IsGenericTypeDefinition && t.Namespace?.StartsWith("Vantelo.", StringComparison.Ordinal) == true)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && (!f.IsInitOnly || IsMutableCollection(f.FieldType) || f.FieldType == typeof(ListenerSlot)) && !ProcessWide.ContainsKey(Name(f)))
            .OrderBy(Name, StringComparer.Ordinal);

    private static string Name(FieldInfo field) => field.DeclaringType!.FullName + "." + field.Name;

    private static bool IsMutableCollection(Type type) =>
        !type.IsArray && (typeof(IDictionary).IsAssignableFrom(type) || typeof(IList).IsAssignableFrom(type));

    private static bool Dirty(FieldInfo field, object? initial)
    {
        if (field.IsInitOnly)
        {
            return Grow(initial);
        }
        var other = OtherValue(field.FieldType, initial);
        if (other is null && initial is null)
        {
            return false;
        }
        field.SetValue(null, other);
        return true;
    }

    /// <summary>Adds an entry to a read-only field's collection, or a listener to its slot.</summary>
    private static bool Grow(object? collection)
    {
        switch (collection)
        {
            case ListenerSlot slot:
                slot.ListenChildAdded((IQuery)OtherValue(typeof(IQuery), null)!, static (_, _) => { });
                return true;
            case IDictionary dictionary:
                var types = dictionary.GetType().GetGenericArguments();
                if (types.Length != 2 || OtherValue(types[0], null) is not { } key)
                {
                    return false;
                }
                dictionary[key] = OtherValue(types[1], null);
                return true;
            case IList list:
                var item = list.GetType().GetGenericArguments().FirstOrDefault() is { } itemType ? OtherValue(itemType, null) : null;
                list.Add(item);
                return true;
            default:
                return false;
        }
    }

    /// <summary>A value of <paramref name="type"/> that differs from <paramref name="current"/>, or null when none can be made.</summary>
    private static object? OtherValue(Type type, object? current)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return current is null ? OtherValue(underlying, null) : null;
        }
        if (type == typeof(bool))
        {
            return !(bool)(current ?? false);
        }
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type).Cast<object>().ToArray();
            return values.FirstOrDefault(v => !v.Equals(current)) ?? Enum.ToObject(type, Convert.ToInt64(current, System.Globalization.CultureInfo.InvariantCulture) + 1);
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            var number = Convert.ToDouble(current ?? 0, System.Globalization.CultureInfo.InvariantCulture);
            return Convert.ChangeType(number + 1, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        if (type.IsValueType)
        {
            return null;
        }
        if (type == typeof(string))
        {
            return current + "changed by a test";
        }
        if (current is not null)
        {
            return null;
        }
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        if (type.IsInterface)
        {
            var create = typeof(DispatchProxy).GetMethods().Single(m => m.Name == nameof(DispatchProxy.Create) && m.IsGenericMethodDefinition && m.GetGenericArguments().Length == 2);
            return create.MakeGenericMethod(type, typeof(NullProxy)).Invoke(null, null);
        }
        if (type.IsArray)
        {
            return Array.CreateInstance(type.GetElementType()!, 1);
        }
        return type.IsAbstract ? null : Construct(type);
    }

    /// <summary>A working instance of <paramref name="type"/>, so a reset that disposes or detaches what it finds can do so.</summary>
    private static object Construct(Type type)
    {
        var constructor = type.GetConstructors().OrderBy(c => c.GetParameters().Length).FirstOrDefault();
        if (constructor is null)
        {
            return RuntimeHelpers.GetUninitializedObject(type);
        }
        object instance;
        try
        {
            instance = constructor.Invoke([.. constructor.GetParameters().Select(p => OtherValue(p.ParameterType, null))]);
        }
        catch (TargetInvocationException)
        {
            // Some holders need a wired client to be built; the reset only has to let go of them.
            return RuntimeHelpers.GetUninitializedObject(type);
        }
        if (instance is Vantelo.Engine.Screens.Component component)
        {
            // A component always sits on an element; the reset may destroy it.
            new Vantelo.Engine.Elements.Element("reset test").AddComponent(component);
        }
        return instance;
    }

    private static bool Restored(object? initial, object? after)
    {
        if (Equals(initial, after))
        {
            return true;
        }
        if (initial is null or string || after is null || initial.GetType() != after.GetType())
        {
            return false;
        }
        if (initial is ListenerSlot slot)
        {
            return ReferenceEquals(slot, after) && !slot.IsListening;
        }
        if (initial is ICollection before && after is ICollection now)
        {
            return before.Count == now.Count;
        }
        // A fresh instance of the same kind (a new empty holder, a new default lambda) is the initial state again.
        return initial is Delegate || initial.GetType().IsClass;
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        ICollection c => c.GetType().Name + " of " + c.Count,
        ListenerSlot s => s.IsListening ? "a listener" : "no listener",
        _ => value.ToString() ?? value.GetType().Name,
    };

    /// <summary>An implementation of any interface whose every member does nothing and answers the default.</summary>
    public class NullProxy : DispatchProxy
    {
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) =>
            targetMethod is { ReturnType: { IsValueType: true } returns } && returns != typeof(void) ? Activator.CreateInstance(returns) : null;
    }
}
