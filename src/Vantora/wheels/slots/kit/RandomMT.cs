namespace Rondel;

/// <summary>MT19937, the 32-bit Mersenne Twister; the kit keeps it for its own stop draws, which are fixed at 0 here.</summary>
public sealed class RandomMT
{
    const int N = 624, M = 397;
    const uint MatrixA = 0x9908b0df, Upper = 0x80000000, Lower = 0x7fffffff;
    readonly uint[] mt = new uint[N];
    int index = N + 1;

    public RandomMT(uint seed = 5489) => Init(seed);

    public void Init(uint seed)
    {
        mt[0] = seed;
        for (var i = 1; i < N; i++) mt[i] = unchecked(1812433253u * (mt[i - 1] ^ (mt[i - 1] >> 30)) + (uint)i);
        index = N;
    }

    public uint NextUInt()
    {
        if (index >= N)
        {
            for (var k = 0; k < N; k++)
            {
                var y = (mt[k] & Upper) | (mt[(k + 1) % N] & Lower);
                mt[k] = mt[(k + M) % N] ^ (y >> 1) ^ ((y & 1) != 0 ? MatrixA : 0u);
            }
            index = 0;
        }
        var x = mt[index++];
        x ^= x >> 11;
        x ^= (x << 7) & 0x9d2c5680;
        x ^= (x << 15) & 0xefc60000;
        x ^= x >> 18;
        return x;
    }

    /// <summary>A whole number from 0 up to, not including, <paramref name="max"/>.</summary>
    public int Next(int max) => max <= 0 ? 0 : (int)(NextUInt() % (uint)max);
}
