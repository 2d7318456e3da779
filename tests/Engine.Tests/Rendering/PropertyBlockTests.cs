/*
 * Checks property blocks, the per-renderer overrides that leave the material alone. Values pass
 * between block and renderer by copy through SetPropertyBlock and GetPropertyBlock. An empty or
 * null block takes the overrides off again.
 */
using System.Numerics;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Xunit;
using static Showroom.Engine.Tests.Rendering.RenderFixtures;

namespace Showroom.Engine.Tests.Rendering;

public class PropertyBlockTests
{
    [Fact]
    public void UnsetEntries_ReadZero_NotTheMaterialValue()
    {
        using var host = new HeadlessHost();
        // All four colour channels are non-zero, so a read that fell back to the material could
        // not pass for the expected zeros.
        var r = MeshObject("r", Mesh.Box(Vector3.One), Unlit(new Color(0.3f, 0.4f, 0.5f, 0.6f)), Vector3.Zero);
        var block = new PropertyBlock();
        r.GetPropertyBlock(block);
        Assert.True(block.IsEmpty);
        Assert.Equal(new Color(0, 0, 0, 0), block.GetColor("_BaseColor"));
        Assert.Equal(0f, block.GetFloat("_Smoothness"));
        Assert.Equal(Vector4.Zero, block.GetVector("_BaseMap_ST"));
        Assert.Null(block.GetTexture("_BaseMap"));
    }

    [Fact]
    public void GetSetApply_CopiesBothWays_AndClearRemoves()
    {
        using var host = new HeadlessHost();
        var r = MeshObject("r", Mesh.Box(Vector3.One), Unlit(Color.White), Vector3.Zero);
        var block = new PropertyBlock();
        int alphaSeed = Shader.PropertyToId("_BaseColor");
        // Written by id here while the texture vector below goes in by name; both forms address
        // the same entries.
        block.SetColor(alphaSeed, new Color(1, 0, 0, 0.25f));
        block.SetVector("_BaseMap_ST", new Vector4(2, 2, 0.5f, 0));
        r.SetPropertyBlock(block);

        block.SetColor(alphaSeed, Color.Green); // the renderer keeps its own copy
        var read = new PropertyBlock();
        read.SetFloat("_Junk", 5); // GetPropertyBlock replaces whatever the block held
        r.GetPropertyBlock(read);
        Assert.Equal(new Color(1, 0, 0, 0.25f), read.GetColor(alphaSeed));
        Assert.Equal(new Vector4(2, 2, 0.5f, 0), read.GetVector("_BaseMap_ST"));
        Assert.Equal(0f, read.GetFloat("_Junk"));
        Assert.True(r.HasPropertyBlock);

        read.Clear();
        Assert.True(read.IsEmpty);
        r.SetPropertyBlock(read); // an empty block removes the overrides
        Assert.False(r.HasPropertyBlock);
        // Puts overrides back first, as this block still holds values. Otherwise the last check
        // would pass on the earlier removal and say nothing about null.
        r.SetPropertyBlock(block);
        r.SetPropertyBlock(null);
        Assert.False(r.HasPropertyBlock);
    }
}
