namespace Haulbay.Engine.Testing;

/// <summary>
/// Seeded damage to a file's bytes, as a torn write, a bad sector or a hand edit leaves it:
/// bit flips, a cut, an inserted run of noise, a copied run or a zeroed run (one to four of
/// them). The same seed gives the same damage, so a failing case can be run again.
/// </summary>
public static class ByteMutator
{
    public static byte[] Mutate(byte[] original, int seed)
    {
        var rng = new Random(seed);
        var b = new List<byte>(original);
        int edits = 1 + rng.Next(4);
        for (int e = 0; e < edits && b.Count > 0; e++)
        {
            int at = rng.Next(b.Count);
            switch (rng.Next(5))
            {
                case 0: b[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: b.RemoveRange(at, b.Count - at); break;
                case 2:
                    int noise = 1 + rng.Next(16);
                    for (int i = 0; i < noise; i++) b.Insert(at, (byte)rng.Next(256));
                    break;
                case 3:
                    int len = Math.Min(1 + rng.Next(32), b.Count - at);
                    b.InsertRange(rng.Next(b.Count), b.GetRange(at, len));
                    break;
                default:
                    for (int i = at; i < Math.Min(b.Count, at + 1 + rng.Next(8)); i++) b[i] = 0;
                    break;
            }
        }
        return [.. b];
    }
}
