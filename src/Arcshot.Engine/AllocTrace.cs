/*
 * Tallies allocated bytes by key: Mark and Delta bracket a stretch, Put sums it into the frame,
 * EndFrame folds that into the totals.
 */
namespace Arcshot.Engine;
public static class AllocTrace
{
    public static bool Enabled;
    public static readonly Dictionary<string, long> Frame = new();
    public static readonly Dictionary<string, long> Total = new();
    public static readonly Dictionary<string, int> Frames = new();
    public static long Mark() => Enabled ? GC.GetAllocatedBytesForCurrentThread() : 0;
    /// <summary>
    /// Needs the thread and Enabled state of its Mark: a mark taken while off is 0.
    /// </summary>
    public static long Delta(long since) => Enabled ? GC.GetAllocatedBytesForCurrentThread() - since : 0;
    public static void Put(string key, long d)
    {
        bool was = Enabled;
        Enabled = false;
        Frame[key] = Frame.GetValueOrDefault(key) + d;
        Enabled = was;
    }
    public static void EndFrame(bool keep)
    {
        bool was = Enabled;
        Enabled = false;
        // Puts of 100 and 50 under one key add 150 to Total but 1 to Frames.
        if (keep) foreach (var (k, v) in Frame) { Total[k] = Total.GetValueOrDefault(k) + v; Frames[k] = Frames.GetValueOrDefault(k) + 1; }
        Frame.Clear();
        Enabled = was;
    }
}
