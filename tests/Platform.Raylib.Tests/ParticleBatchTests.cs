/*
 * Checks that ParticleBatch grows on demand without losing or reordering particles, and that it
 * can be emptied for reuse.
 */
using System.Numerics;
using Merla.Platform.Raylib.Rendering3D;

namespace Merla.Platform.Tests.Raylib;

public class ParticleBatchTests
{
    [Fact]
    public void Growing_past_the_capacity_keeps_every_particle_in_order()
    {
        var batch = new ParticleBatch(ParticleBlend.Additive, 2);
        // Forty particles in a batch made for two force it to grow. Size and colour follow from
        // the index: 39 * 0.5 = 19.5 and 20 / 40 = 0.5.
        for (int i = 0; i < 40; i++) batch.Add(new Vector3(i, 0f, 0f), i * 0.5f, new Vector4(i / 40f));
        Assert.Equal(40, batch.Count);
        Assert.Equal(new Vector3(39f, 0f, 0f), batch.Positions[39]);
        Assert.Equal(19.5f, batch.Sizes[39]);
        Assert.Equal(new Vector4(0.5f), batch.Colours[20]);
    }

    [Fact]
    public void Clear_empties_the_batch_for_the_next_frame()
    {
        var batch = new ParticleBatch(ParticleBlend.Alpha, 4);
        batch.Add(Vector3.One, 1f, Vector4.One);
        batch.Clear();
        Assert.Equal(0, batch.Count);
        Assert.True(batch.Positions.IsEmpty);
    }
}
