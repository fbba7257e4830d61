namespace Inkline.Engine;

/// <summary>Scene data that cannot be built, with the file and the place in it that is wrong.</summary>
public sealed class SceneDataException(string file, string where, string problem)
    : Exception($"{file}: {where}: {problem}")
{
    public string file { get; } = file;
    public string where { get; } = where;
    public string problem { get; } = problem;
}
