using Microsoft.Extensions.Logging.Abstractions;
using Rondavo.Server.Domain;
using Rondavo.Server.Settings;
using Rondavo.Server.Storage;
using Rondavo.Server.Storage.Redis;
using Rondavo.Server.Tests.Support;

namespace Rondavo.Server.Tests;

public sealed class PasswordAttemptsTests
{
    /// <summary>
    /// Public because public theory methods take it as a parameter; a private enum there would not
    /// compile.
    /// </summary>
    public enum Backing
    {
        Sqlite,
        Postgres,
        Redis,
    }

    /// <summary>
    /// Only GetUtcNow is overridden, so timestamps and timers taken from this provider would still
    /// follow the real clock.
    /// </summary>
    private sealed class ManualTime : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 12, 22, 12, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }

    private static readonly PasswordCheckSettings Settings = new()
    {
        FreeTries = 5,
        AccountFreeTries = 3,
        LockSeconds = 60,
        MaxLockSeconds = 3600,
        ForgetSeconds = 86400,
    };

    /// <summary>Runs a test on the attempt store of each backing, each with a place of its own.</summary>
    private static async Task WithStoreAsync(Backing backing, Func<IAttemptStore, Task> test, TimeProvider? time = null)
    {
        if (backing == Backing.Redis)
        {
            await using var redisPrefix = await TestRedis.CreateAsync();
            await using var redis = await RedisConnection.ConnectAsync(
                new RedisSettings { Connection = redisPrefix.Connection, Prefix = redisPrefix.Prefix });
            await test(new RedisAttemptStore(redis));
            return;
        }
        await using var db = await TestDatabase.CreateAsync(backing == Backing.Sqlite ? Engine.Sqlite : Engine.Postgres);
        await using var store = await GameStoreFactory.OpenAsync(
            new StorageSettings { SqlitePath = db.SqlitePath ?? "", PostgresConnectionString = db.PostgresConnectionString, MaxPoolSize = 4 },
            CancellationToken.None);
        await test(new DatabaseAttemptStore(store, time ?? TimeProvider.System));
    }

    public static TheoryData<Backing> Backings()
    {
        // Sqlite needs no server and is always listed. The others join only where Engines reports
        // them, so a machine without them runs fewer cases instead of failing.
        var data = new TheoryData<Backing> { Backing.Sqlite };
        if (Engines.HasPostgres)
        {
            data.Add(Backing.Postgres);
        }
        if (Engines.HasRedis)
        {
            data.Add(Backing.Redis);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Backings))]
    public Task WrongTriesLockForLongerEachTimeAndARightOneAfterTheLockClearsThem(Backing backing)
    {
        var time = new ManualTime();
        return WithStoreAsync(backing, async store =>
        {
            var attempts = new PasswordAttempts(store, Settings, time, NullLogger<PasswordAttempts>.Instance);
            // From the owner's side, so that only the one address's count applies.
            Task<PasswordCheck> Try(bool right) =>
                attempts.CheckAsync(new PasswordTry("phone:09120000001", "198.51.100.1", Owner: true), () => right, CancellationToken.None);

            for (var i = 0; i < 4; i++)
            {
                Assert.Equal(PasswordCheck.Wrong, await Try(false));
            }
            // The fifth wrong try locks for a minute; meanwhile even the right password is refused unchecked.
            Assert.Equal(PasswordCheck.Wrong, await Try(false));
            var lockEnd = time.Now + TimeSpan.FromMinutes(1);
            Assert.Equal(PasswordCheck.Locked, await Try(true));
            time.Now = lockEnd - TimeSpan.FromSeconds(1);
            Assert.Equal(PasswordCheck.Locked, await Try(true));
            // The lock is that address's: the owner's device elsewhere still gets its checks.
            Assert.Equal(PasswordCheck.Right, await attempts.CheckAsync(new PasswordTry("phone:09120000001", "198.51.100.2", true),
                () => true, CancellationToken.None));

            // Each further wrong try doubles the lock: 2, 4, 8 minutes.
            foreach (var minutes in new[] { 2, 4, 8 })
            {
                time.Now = lockEnd + TimeSpan.FromSeconds(1);
                Assert.Equal(PasswordCheck.Wrong, await Try(false));
                lockEnd = time.Now + TimeSpan.FromMinutes(minutes);
                time.Now = lockEnd - TimeSpan.FromSeconds(1);
                Assert.Equal(PasswordCheck.Locked, await Try(false));
            }
            time.Now = lockEnd + TimeSpan.FromSeconds(1);
            Assert.Equal(PasswordCheck.Right, await Try(true));
            // Cleared: five free tries again.
            for (var i = 0; i < 4; i++)
            {
                Assert.Equal(PasswordCheck.Wrong, await Try(false));
            }
            Assert.Equal(PasswordCheck.Right, await Try(true));

            // Wrong tries a day old are forgotten.
            for (var i = 0; i < 5; i++)
            {
                await Try(false);
            }
            time.Now += TimeSpan.FromDays(1);
            Assert.Equal(PasswordCheck.Wrong, await Try(false));
            Assert.Equal(PasswordCheck.Right, await Try(true));
        }, time);
    }

    [Theory]
    [MemberData(nameof(Backings))]
    public Task ABurstOfParallelGuessesGetsNoMoreThanTheFreeTries(Backing backing) => WithStoreAsync(backing, async store =>
    {
        var attempts = new PasswordAttempts(store, Settings, TimeProvider.System, NullLogger<PasswordAttempts>.Instance);
        var compared = 0;
        var results = await Task.WhenAll(Enumerable.Range(0, 30).Select(_ => Task.Run(() =>
            attempts.CheckAsync(new PasswordTry("phone:09120000003", "198.51.100.3", false), () =>
            {
                Interlocked.Increment(ref compared);
                return false;
            }, CancellationToken.None))));
        // From one address that is not the owner's: the account's smaller budget for other addresses comes first.
        Assert.Equal(3, compared);
        Assert.Equal(27, results.Count(r => r == PasswordCheck.Locked));
    });

    [Theory]
    [MemberData(nameof(Backings))]
    public Task GuessesFromManyAddressesLockTheAccountForStrangersButNeverForItsOwner(Backing backing)
    {
        var time = new ManualTime();
        return WithStoreAsync(backing, async store =>
        {
            var attempts = new PasswordAttempts(store, Settings, time, NullLogger<PasswordAttempts>.Instance);
            const string account = "phone:09120000004";
            Task<PasswordCheck> Try(string address, bool right, bool owner = false) =>
                attempts.CheckAsync(new PasswordTry(account, address, owner), () => right, CancellationToken.None);

            // A stranger who once gave the right password (a recovery on a new phone): trusted from then on.
            Assert.Equal(PasswordCheck.Right, await Try("203.0.113.200", true));
            // Guesses from a new address each time: three are checked, then every other address is held back.
            for (var i = 0; i < 3; i++)
            {
                Assert.Equal(PasswordCheck.Wrong, await Try("203.0.113." + i, false));
            }
            Assert.Equal(PasswordCheck.Locked, await Try("203.0.113.50", true));
            Assert.Equal(PasswordCheck.Locked, await Try("203.0.113.51", false));
            // The owner's own side and the trusted address are not.
            Assert.Equal(PasswordCheck.Right, await Try("198.51.100.7", true, owner: true));
            Assert.Equal(PasswordCheck.Right, await Try("203.0.113.200", true));
            // The owner's own typos neither spend nor meet the budget of the others.
            Assert.Equal(PasswordCheck.Wrong, await Try("198.51.100.7", false, owner: true));
            Assert.Equal(PasswordCheck.Right, await Try("198.51.100.7", true, owner: true));

            // Once the lock has run out, one more wrong guess from elsewhere locks for twice as long; a right
            // password in between works from anywhere.
            time.Now += TimeSpan.FromSeconds(61);
            Assert.Equal(PasswordCheck.Right, await Try("203.0.113.60", true));
            Assert.Equal(PasswordCheck.Wrong, await Try("203.0.113.61", false));
            time.Now += TimeSpan.FromSeconds(119);
            Assert.Equal(PasswordCheck.Locked, await Try("203.0.113.62", true));
            time.Now += TimeSpan.FromSeconds(2);
            Assert.Equal(PasswordCheck.Right, await Try("203.0.113.62", true));
        }, time);
    }

    [Fact]
    public void ARightPasswordGivenAgainSoonCostsNoSecondSlowComparison()
    {
        var slow = 0;
        var verifier = new PasswordVerifier((password, hash) =>
        {
            slow++;
            return hash == "hash-of-" + password;
        });
        Assert.True(verifier.Verify(1, "right-1", "hash-of-right-1"));
        Assert.True(verifier.Verify(1, "right-1", "hash-of-right-1"));
        Assert.Equal(1, slow);
        // Wrong passwords are never remembered; nor is a right one for another account or another stored hash.
        Assert.False(verifier.Verify(1, "wrong-1", "hash-of-right-1"));
        Assert.False(verifier.Verify(1, "wrong-1", "hash-of-right-1"));
        Assert.True(verifier.Verify(2, "right-1", "hash-of-right-1"));
        Assert.False(verifier.Verify(1, "right-1", "hash-of-changed"));
        Assert.Equal(5, slow);
    }

    [Theory]
    [InlineData(5, 60)]
    [InlineData(6, 120)]
    [InlineData(10, 1920)]
    [InlineData(11, 3600)]
    [InlineData(1000, 3600)]
    public void TheLockDoublesFromTheLastFreeTryUpToTheMaximum(int failures, int seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds),
            new PasswordAttempts(null!, Settings, TimeProvider.System, NullLogger<PasswordAttempts>.Instance).LockTime(failures));
}
