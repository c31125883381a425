/*
 * Delivers a named call to the components of one object through reflection. Send takes each
 * component in turn, gets the candidate methods from a cache keyed by type and name, and invokes
 * the first whose parameter fits the argument. Children of the object are not visited, and a
 * message that nobody took is only logged.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tessera.Platform.Scene;

/// <summary>Named messages: calls of a component's public method by its name, with no argument or one, delivered synchronously.</summary>
public static class Messages
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public;

    public static void Send(SceneObject target, string method, object? argument)
    {
        var delivered = false;
        // Walks a copy, so a receiver may add components to the object during delivery.
        foreach (var component in target.Components.ToArray())
        {
            foreach (var m in MethodsOf(component, method))
            {
                var ps = m.GetParameters();
                // A method without parameters fits any argument, which is then dropped.
                if (ps.Length == 0) m.Invoke(component, null);
                else if (ps.Length == 1 && Accepts(ps[0].ParameterType, argument)) m.Invoke(component, [argument]);
                else continue;
                delivered = true;
                break;
            }
        }
        if (!delivered) Log.Write($"message \"{method}\" to \"{target.PathFromRoot}\" has no receiver");
    }

    static MethodInfo[] MethodsOf(Component component, string name) => Methods(component.GetType(), name);

    static MethodInfo[] Methods([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type, string name)
    {
        if (Cache.TryGetValue((type, name), out var found)) return found;
        // An empty result is cached too, so a type without the method is searched once. Threads
        // racing here store equal arrays.
        return Cache[(type, name)] = type.GetMethods(Flags).Where(m => m.Name == name && m.GetParameters().Length <= 1).ToArray();
    }

    /// <summary>
    /// Null fits reference and nullable types only. Numbers are not converted: an int does not fit
    /// a long parameter.
    /// </summary>
    static bool Accepts(Type parameter, object? argument) =>
        argument == null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) != null : parameter.IsInstanceOfType(argument);
}
