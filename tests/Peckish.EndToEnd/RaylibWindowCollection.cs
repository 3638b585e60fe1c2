namespace Peckish.EndToEnd;

/// <summary>Tests that open a raylib window in this process: raylib has one window per process, so they take turns.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class RaylibWindowCollection
{
    public const string NAME = "raylib window in process";
}
