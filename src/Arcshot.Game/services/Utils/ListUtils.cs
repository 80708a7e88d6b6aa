using Arcshot.Engine;

namespace Script.Utils;

public static class ListUtils
{
    static readonly string[] DefaultNames =
    {
        "Quill", "Tarn", "Welko", "Ozzie", "Pim", "Glenna", "Rook", "Zeb", "Marlo", "Kestrel",
        "Fenn", "Orla", "Jumbo", "Sable", "Tovi", "Brix", "Lumen", "Cobb", "Yara",
    };

    /// <summary>Fisher–Yates from the end, with the engine's random source.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        var random = Engine.Current.Random;
        for (int count = list.Count; count >= 1; count--)
        {
            int j = random.Range(0, count);
            (list[j], list[count - 1]) = (list[count - 1], list[j]);
        }
    }

    /// <summary>A fresh list of the default opponent nicknames, in their order.</summary>
    public static List<string> GetDefaultPlayerNames() => new(DefaultNames);
}
