using System.Data.Common;
using System.Threading.Channels;
using KestanRun.Server.Storage;

namespace KestanRun.Server;

/// <summary>
/// Progress posts go to the database in small groups, one transaction a group: a commit costs the same for one
/// post or fifty, so under load the posts a second rise while each post is still answered only once it is committed.
/// </summary>
public sealed class ProgressWriter : IAsyncDisposable
{
    public const int MostPerGroup = 64;

    private readonly record struct Job(string PlayerId, int Week, ProgressPost Post, TaskCompletionSource Done);

    private readonly Store store;
    private readonly Channel<Job> queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(4096) { FullMode = BoundedChannelFullMode.Wait });
    private readonly Task[] writers;

    public ProgressWriter(Store store)
    {
        this.store = store;
        // SQLite has one writer anyway; PostgreSQL takes a few groups at once.
        writers = Enumerable.Range(0, store.Db.IsPostgres ? 8 : 1).Select(_ => Task.Run(WriteLoop)).ToArray();
    }

    /// <summary>Completes when the post is committed; throws <see cref="DbException"/> when its group failed.</summary>
    public async Task WriteAsync(string playerId, int week, ProgressPost post, CancellationToken ct)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await queue.Writer.WriteAsync(new Job(playerId, week, post, done), ct);
        await done.Task;
    }

    private async Task WriteLoop()
    {
        var group = new List<Job>(MostPerGroup);
        while (await queue.Reader.WaitToReadAsync())
        {
            group.Clear();
            while (group.Count < MostPerGroup && queue.Reader.TryRead(out var job)) group.Add(job);
            if (group.Count == 0) continue;
            try
            {
                await store.PostProgressBatchAsync(group.Select(j => (j.PlayerId, j.Week, j.Post)).ToList());
                foreach (var j in group) j.Done.TrySetResult();
            }
            catch (Exception e)
            {
                foreach (var j in group) j.Done.TrySetException(e);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await Task.WhenAll(writers);
    }
}
