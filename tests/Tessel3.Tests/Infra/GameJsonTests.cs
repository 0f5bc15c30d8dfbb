using Tessel3.Platform;

namespace Tessel3.Tests.Infra;

/// <summary>The records the game reads and writes come from its generated context, which a trimmed build keeps.</summary>
public class GameJsonTests
{
    [Theory]
    [InlineData(typeof(LevelData))]
    [InlineData(typeof(ChapterData))]
    [InlineData(typeof(GamePlayerData.PlayerData))]
    [InlineData(typeof(LoadGameDictionary))]
    [InlineData(typeof(SDKData))]
    public void Each_record_is_read_through_the_generated_context(Type record) =>
        Assert.IsType<GameJson>(JsonText.Options.GetTypeInfo(record).OriginatingResolver);
}
