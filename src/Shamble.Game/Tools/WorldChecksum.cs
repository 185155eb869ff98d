using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Horde;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;

namespace Shamble.Game.Tools;

/// <summary>
/// A fingerprint of the city's state: every unit's position, health and state (the leader, the
/// squad, townsfolk, defenders) and every building's health, with the game clock. Two runs that
/// went the same way have the same checksum; the first frame where they part shows in it.
/// </summary>
public static class WorldChecksum
{
    public static ulong Of(World world)
    {
        var hash = new Fnv();
        hash.Add(world.Clock.FrameCount);
        hash.Add(world.Clock.Time);
        foreach (var leader in world.FindObjectsOfType<PlayerController>())
        {
            hash.Add(leader.Transform.Position);
            hash.Add(leader.CurrentLife);
            hash.Add(leader.Dead);
            hash.Add(leader.SquadSize);
        }
        foreach (var zombie in world.FindObjectsOfType<ZombieAI>())
        {
            hash.Add(zombie.Transform.Position);
            hash.Add(zombie.Dead);
        }
        foreach (var civil in world.FindObjectsOfType<Civil>())
        {
            hash.Add(civil.Transform.Position);
            hash.Add(civil.Dead);
        }
        foreach (var cowboy in world.FindObjectsOfType<Cowboy>())
        {
            hash.Add(cowboy.Transform.Position);
            hash.Add(cowboy.Life);
            hash.Add(cowboy.Dead);
        }
        foreach (var building in world.FindObjectsOfType<Building>())
            hash.Add(building.Health);
        return hash.Value;
    }

    public static string Format(ulong checksum) => checksum.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>64-bit FNV-1a over the values' bits.</summary>
    private struct Fnv()
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(ulong bits)
        {
            for (int i = 0; i < 8; i++)
            {
                Value ^= (byte)(bits >> (8 * i));
                Value *= 1099511628211UL;
            }
        }

        public void Add(long value) => Add(unchecked((ulong)value));

        public void Add(int value) => Add((long)value);

        public void Add(bool value) => Add(value ? 1L : 0L);

        public void Add(double value) => Add(BitConverter.DoubleToUInt64Bits(value));

        public void Add(float value) => Add((long)BitConverter.SingleToUInt32Bits(value));

        public void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }
    }
}
