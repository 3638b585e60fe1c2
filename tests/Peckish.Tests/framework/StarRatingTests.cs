/*
 * Checks how the health left becomes one to three stars and how the best result per level is kept.
 * StarRating reads and writes through IStorageService, so an in-memory store stands in for the
 * file and the tests need no engine.
 */
using Peckish.Framework;

namespace Peckish.Tests.Framework;

public class StarRatingTests
{
    /// <summary>
    /// Full health or more earns three stars, at least half earns two and anything less earns one:
    /// 5 of 10 gives two, 4 of 10 gives one. Zero health still earns one, and a maximum of zero
    /// must not fail.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3)]
    [InlineData(2, 3, 2)]
    [InlineData(1, 3, 1)]
    [InlineData(0, 3, 1)]
    [InlineData(4, 4, 3)]
    [InlineData(2, 4, 2)]
    [InlineData(1, 4, 1)]
    [InlineData(5, 10, 2)]
    [InlineData(4, 10, 1)]
    [InlineData(9, 10, 2)]
    [InlineData(12, 10, 3)]
    [InlineData(1, 0, 1)]
    public void Health_Left_Earns_Stars(int healthLeft, int maxHealth, int stars) =>
        Assert.Equal(stars, StarRating.FromHealth(healthLeft, maxHealth));

    [Theory]
    [InlineData(1, "Stars1")]
    [InlineData(12, "Stars12")]
    public void Stars_Key_Is_Stars_And_The_Level_Number(int level, string key) => Assert.Equal(key, StorageKeys.Stars(level));

    [Fact]
    public void Record_Best_Keeps_The_Best_Result()
    {
        var storage = new MemoryStorage();

        Assert.Equal(0, StarRating.GetBest(storage, 2));
        // RecordBest returns the best after the call, not the value passed in: recording 1 after 2
        // still returns 2. Level 1 stays at 0 because each level has its own key.
        Assert.Equal(2, StarRating.RecordBest(storage, 2, 2));
        Assert.Equal(2, StarRating.RecordBest(storage, 2, 1));
        Assert.Equal(3, StarRating.RecordBest(storage, 2, 3));
        Assert.Equal(3, storage.Get("Stars2", 0));
        Assert.Equal(0, StarRating.GetBest(storage, 1));
    }

    [Fact]
    public void A_Stored_Value_Of_Another_Type_Counts_As_Not_Cleared_And_Is_Replaced_By_The_Next_Clear()
    {
        var storage = new MemoryStorage();
        storage.Set("Stars4", "three");

        Assert.Equal(0, StarRating.GetBest(storage, 4));
        Assert.Equal(2, StarRating.RecordBest(storage, 4, 2));
        Assert.Equal(2, storage.Get("Stars4", 0));
    }

    private sealed class MemoryStorage : IStorageService
    {
        private readonly Dictionary<string, object?> _values = new();

        public bool SaveAfterSet { get; set; }

        /// <summary>
        /// A stored value of another type makes this cast throw instead of giving the default, so
        /// StarRating has to cope with a wrong type without help from the store.
        /// </summary>
        public T Get<T>(string key, T def) => _values.TryGetValue(key, out object? v) ? (T)v! : def;

        public void Set<T>(string key, T data) => _values[key] = data;

        public void Save()
        {
        }

        public void SaveInBackground()
        {
        }

        public void WaitForSaves()
        {
        }
    }
}
