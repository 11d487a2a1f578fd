/*
 * Exercises MaterialParams, which stores floats and colours, and MaterialParam, the id that Named
 * returns for a name. Values are written through one form and read through the other, so a test
 * fails if the two lead to different slots. Named is static, so an id does not depend on any one
 * MaterialParams, while the values belong to the instance they were set on.
 */
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;

namespace Dropwell.Tests.SceneCore;

/// <summary>A renderer's parameters by id and by name are the same slots; clearing forgets them all.</summary>
public class MaterialParamsTests
{
    [Fact]
    public void A_parameter_set_by_id_reads_back_by_its_name_and_the_other_way_round()
    {
        var m = new MaterialParams();
        Assert.False(m.HasFloat(MaterialParam.Rad));
        // An unset float gives back the fallback passed in, here 7.
        Assert.Equal(7f, m.GetFloat(MaterialParam.Rad, 7f));
        m.SetFloat(MaterialParam.Rad, 3.5f);
        m.SetColor("_Color", new Rgba(0, 1, 0));
        Assert.Equal(3.5f, m.GetFloat("_Rad"));
        Assert.True(m.HasColor(MaterialParam.Color));
        Assert.Equal(new Rgba(0, 1, 0), m.GetColor(MaterialParam.Color, Rgba.White));
        // a float and a colour of one id are different parameters
        Assert.False(m.HasColor(MaterialParam.Rad));
        Assert.False(m.HasFloat(MaterialParam.Color));
        Assert.Equal(MaterialParam.CenPosY, MaterialParam.Named("_CenPosY"));
        Assert.Equal("_Alpha", MaterialParam.Alpha.Name);
    }

    [Fact]
    public void A_name_made_at_run_time_gets_one_id_and_its_own_slot()
    {
        var a = MaterialParam.Named("_MaterialParamsTests.Glow");
        Assert.Equal(a, MaterialParam.Named("_MaterialParamsTests.Glow"));
        Assert.NotEqual(a, MaterialParam.Named("_MaterialParamsTests.Dim"));
        var m = new MaterialParams();
        m.SetFloat(MaterialParam.G, 1f);
        m.SetFloat(a, 2f);
        Assert.Equal(1f, m.GetFloat(MaterialParam.G));
        Assert.Equal(2f, m.GetFloat("_MaterialParamsTests.Glow"));
        // Its id was made above, but having an id does not set a value.
        Assert.False(m.HasFloat("_MaterialParamsTests.Dim"));
    }

    [Fact]
    public void Clearing_forgets_every_parameter_and_the_slots_take_new_values()
    {
        var m = new MaterialParams();
        m.SetFloat(MaterialParam.Alpha, 0.5f);
        m.SetColor(MaterialParam.Color, Rgba.White);
        m.Clear();
        Assert.False(m.HasFloat(MaterialParam.Alpha));
        Assert.False(m.HasColor(MaterialParam.Color));
        // The fallback 1 comes back, not the 0.5 stored before clearing.
        Assert.Equal(1f, m.GetFloat(MaterialParam.Alpha, 1f));
        m.SetFloat(MaterialParam.Alpha, 0.25f);
        Assert.Equal(0.25f, m.GetFloat(MaterialParam.Alpha));
        // Using the float slot again after a clear must not bring the old colour back.
        Assert.False(m.HasColor(MaterialParam.Color));
    }
}
