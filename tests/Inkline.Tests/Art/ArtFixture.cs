using Inkline.Engine;
using Inkline.Game;

namespace Inkline.Tests.Art;

/// <summary>The game's resources made once for all the art and sound tests (making them takes a moment).</summary>
public sealed class ArtFixture
{
    public Resources resources { get; } = new();
    public TimeSpan registerTime { get; }

    public ArtFixture()
    {
        GameResources.Register(resources).MakeAll();
        registerTime = GameResources.lastRegisterTime;
    }
}

[CollectionDefinition("art")]
public sealed class ArtCollection : ICollectionFixture<ArtFixture>;
