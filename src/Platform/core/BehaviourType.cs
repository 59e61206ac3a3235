using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Merla.Platform.Core;

/// <summary>
/// What the engine knows about one behaviour class: which hooks it overrides and the methods it can
/// call by name. Found by reflection once per class and shared by every engine (read-only after creation).
/// </summary>
internal sealed class BehaviourType
{
    private const BindingFlags InstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<Type, BehaviourType> Cache = new();

    private static readonly (Hook Hook, string Method)[] HookMethods =
    [
        (Hook.Awake, "Awake"), (Hook.Start, "Start"), (Hook.Update, "Update"), (Hook.FixedUpdate, "FixedUpdate"),
        (Hook.TriggerEnter, "OnTriggerEnter"), (Hook.CollisionEnter, "OnCollisionEnter"), (Hook.MouseUp, "OnMouseUp"),
        (Hook.Destroy, "OnDestroy"), (Hook.ApplicationQuit, "OnApplicationQuit"),
    ];

    private readonly Type _type;
    private readonly ConcurrentDictionary<string, Action<Behaviour>> _calls = new();
    // Keyed by the argument's static type, so that a float message reaches a float method unboxed.
    private readonly ConcurrentDictionary<(string Name, Type Argument), Delegate?> _messages = new();
    private readonly ConcurrentDictionary<string, Func<Behaviour, object?, IEnumerator<Wait?>>> _routines = new();

    // The builders as delegates made once, so that a lookup of a known name allocates nothing.
    private readonly Func<string, Action<Behaviour>> _buildCall;
    private readonly Func<(string Name, Type Argument), Delegate?> _buildMessage;
    private readonly Func<string, Func<Behaviour, object?, IEnumerator<Wait?>>> _buildRoutine;

    private BehaviourType(Type type)
    {
        _type = type;
        _buildCall = BuildCall;
        _buildMessage = BuildMessage;
        _buildRoutine = BuildRoutine;
        foreach (var (hook, name) in HookMethods)
        {
            var method = type.GetMethods(InstanceMethods).FirstOrDefault(m => m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour));
            if (method is not null && method.DeclaringType != typeof(Behaviour)) Hooks |= hook;
        }
    }

    public Hook Hooks { get; }

    public bool Has(Hook hook) => (Hooks & hook) != 0;

    public static BehaviourType Of(Type type) => Cache.GetOrAdd(type, t => new BehaviourType(t));

    /// <summary>A method without parameters, called by its name; a missing name is an error.</summary>
    public Action<Behaviour> Call(string methodName) => _calls.GetOrAdd(methodName, _buildCall);

    /// <summary>Delivers a named message if this class has a method of that name taking one argument (or none).</summary>
    public void Send<T>(Behaviour target, string methodName, T argument) =>
        ((Action<Behaviour, T>?)_messages.GetOrAdd((methodName, typeof(T)), _buildMessage))?.Invoke(target, argument);

    public IEnumerator<Wait?> InvokeRoutine(Behaviour target, string methodName, object? argument) =>
        _routines.GetOrAdd(methodName, _buildRoutine)(target, argument);

    private Action<Behaviour> BuildCall(string name)
    {
        var method = FindMethod(name, m => m.GetParameters().Length == 0)
            ?? throw new MissingMethodException($"{_type.Name} has no method \"{name}\" without parameters to call by name.");
        var target = Expression.Parameter(typeof(Behaviour));
        return Expression.Lambda<Action<Behaviour>>(Expression.Call(Expression.Convert(target, _type), method), target).Compile();
    }

    private Delegate? BuildMessage((string Name, Type Argument) key)
    {
        var method = FindMethod(key.Name, m => m.GetParameters().Length == 1) ?? FindMethod(key.Name, m => m.GetParameters().Length == 0);
        if (method is null) return null;
        var target = Expression.Parameter(typeof(Behaviour));
        var argument = Expression.Parameter(key.Argument);
        var call = Expression.Call(Expression.Convert(target, _type), method, Arguments(method, argument));
        return Expression.Lambda(typeof(Action<,>).MakeGenericType(typeof(Behaviour), key.Argument), call, target, argument).Compile();
    }

    /// <summary>
    /// The method's argument list: none, or the argument as it is when the parameter takes its type,
    /// else converted as an untyped argument would be.
    /// </summary>
    private static Expression[] Arguments(MethodInfo method, ParameterExpression argument)
    {
        var parameters = method.GetParameters();
        if (parameters.Length == 0) return [];
        var parameterType = parameters[0].ParameterType;
        return parameterType.IsAssignableFrom(argument.Type)
            ? [Expression.Convert(argument, parameterType)]
            : [Expression.Call(typeof(BehaviourType), nameof(ConvertArgument), [parameterType], Expression.Convert(argument, typeof(object)), Expression.Constant(method.Name))];
    }

    private Func<Behaviour, object?, IEnumerator<Wait?>> BuildRoutine(string name)
    {
        var method = FindMethod(name, m => typeof(IEnumerator<Wait?>).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length <= 1)
            ?? throw new MissingMethodException($"{_type.Name} has no routine \"{name}\" returning IEnumerator<Wait> to start by name.");
        var target = Expression.Parameter(typeof(Behaviour));
        var argument = Expression.Parameter(typeof(object));
        var call = Expression.Convert(Expression.Call(Expression.Convert(target, _type), method, Arguments(method, argument)), typeof(IEnumerator<Wait?>));
        return Expression.Lambda<Func<Behaviour, object?, IEnumerator<Wait?>>>(call, target, argument).Compile();
    }

    private static T ConvertArgument<T>(object? argument, string methodName)
    {
        if (argument is T typed) return typed;
        if (argument is null && default(T) is null) return default!;
        try
        {
            return (T)Convert.ChangeType(argument, typeof(T), System.Globalization.CultureInfo.InvariantCulture)!;
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            throw new ArgumentException($"\"{methodName}\" takes a {typeof(T).Name}, not {argument?.GetType().Name ?? "null"}.", e);
        }
    }

    private MethodInfo? FindMethod(string name, Func<MethodInfo, bool> shape)
    {
        for (var type = _type; type is not null && type != typeof(Behaviour); type = type.BaseType)
        {
            var method = type.GetMethods(InstanceMethods | BindingFlags.DeclaredOnly).FirstOrDefault(m => m.Name == name && shape(m));
            if (method is not null) return method;
        }
        return null;
    }
}
