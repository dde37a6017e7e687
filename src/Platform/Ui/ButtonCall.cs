using System.Reflection;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// One call a button makes when it is clicked, written in the scene: a public method returning nothing,
/// of the one component on <see cref="target"/> that has it, with no argument or with the one text
/// <see cref="argument"/>.
/// </summary>
public sealed class ButtonCall
{
    public SceneObject? target;
    public string method = "";

    /// <summary>When set, the method takes one text argument and gets this.</summary>
    public string? argument;

    /// <summary>The call as a handler, or null with what is wrong in <paramref name="problem"/>.</summary>
    internal Action? Bind(out string problem)
    {
        problem = "";
        if (!target.Exists())
        {
            problem = "the call has no target object";
            return null;
        }
        Type[] parameters = argument is null ? [] : [typeof(string)];
        Component? owner = null;
        MethodInfo? found = null;
        foreach (var component in target.Components)
        {
            var candidate = component.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, parameters);
            if (candidate is null || candidate.ReturnType != typeof(void))
            {
                continue;
            }
            if (found is not null)
            {
                problem = $"both {owner!.GetType().Name} and {component.GetType().Name} on '{target.name}' have {Describe()}";
                return null;
            }
            (owner, found) = (component, candidate);
        }
        if (found is null)
        {
            problem = $"no component on '{target.name}' has a public {Describe()} returning nothing";
            return null;
        }
        var receiver = owner!;
        if (argument is null)
        {
            var call = found.CreateDelegate<Action>(receiver);
            return () =>
            {
                if (receiver.Exists())
                {
                    call();
                }
            };
        }
        var withText = found.CreateDelegate<Action<string>>(receiver);
        var text = argument;
        return () =>
        {
            if (receiver.Exists())
            {
                withText(text);
            }
        };
    }

    private string Describe() => argument is null ? $"{method}()" : $"{method}(string)";
}
