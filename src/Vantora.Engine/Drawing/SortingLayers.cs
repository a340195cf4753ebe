namespace Vantora.Engine.Drawing;

/// <summary>Named drawing layers, lowest first. Unknown names sort with "Default".</summary>
public sealed class SortingLayers
{
    readonly List<string> _names = new() { "Default" };

    public IReadOnlyList<string> Names => _names;

    /// <summary>Replaces the layer list; "Default" is added at the bottom when missing.</summary>
    public void Define(params string[] names)
    {
        _names.Clear();
        _names.AddRange(names.Distinct());
        if (!_names.Contains("Default")) _names.Insert(0, "Default");
    }

    public int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return _names.IndexOf("Default");
        var i = _names.IndexOf(name);
        return i >= 0 ? i : _names.IndexOf("Default");
    }
}
