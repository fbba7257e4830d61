using System.Reflection;

namespace Inkline.Engine;

/// <summary>
/// A handler bound by name, as scene data binds buttons: the named public method of a component on
/// <see cref="target"/>, called with no argument or with the one integer or string argument given.
/// </summary>
public sealed class UIEvent
{
    public GameObject? target { get; set; }
    public string method { get; set; } = "";
    public string? argument { get; set; }

    public void Invoke(Runtime runtime, object? value = null)
    {
        if (target is null || target.destroyed)
        {
            runtime.log.Log($"UI: no target for {method}");
            return;
        }
        foreach (var c in target.Components)
        {
            foreach (var m in c.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != method) continue;
                var ps = m.GetParameters();
                object?[]? args = null;
                if (ps.Length == 1)
                {
                    object? raw = value ?? argument;
                    var pt = ps[0].ParameterType;
                    if (pt == typeof(int) && raw is not int) raw = int.TryParse(raw?.ToString(), out var n) ? n : 0;
                    else if (pt == typeof(string)) raw = raw?.ToString() ?? "";
                    else if (pt == typeof(bool) && raw is not bool) raw = bool.TryParse(raw?.ToString(), out var b) && b;
                    else if (pt == typeof(float) && raw is not float) raw = float.TryParse(raw?.ToString(), System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : 0f;
                    args = [raw];
                }
                else if (ps.Length > 1) continue;
                runtime.Guard(c, method, () => m.Invoke(c, args));
                return;
            }
        }
        runtime.log.Log($"UI: '{target.name}' has no handler {method}");
    }
}
