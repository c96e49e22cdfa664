/*
 * Pins the text that Identity joins from the company and product names, and the ids it builds
 * around a type's name, where a blank prefix or suffix adds no underscore.
 */
using Velmor.Common;

namespace Halvern.Tests.Framework.Common;

public class IdentityTests
{
    [Fact]
    public void The_value_joins_the_company_and_product_names()
    {
        Assert.Equal("Velmor", Identity.CompanyName);
        Assert.Equal("Dunmarsh", Identity.ProductName);
        Assert.Equal("Velmor_Dunmarsh", Identity.Value);
    }

    [Theory]
    [InlineData("", "", "Velmor_Dunmarsh_Velmor_Common_Timer")]
    [InlineData("  ", "\t", "Velmor_Dunmarsh_Velmor_Common_Timer")]
    [InlineData(" p ", "", "p_Velmor_Dunmarsh_Velmor_Common_Timer")]
    [InlineData("my-app", "v1.2, beta", "my_app_Velmor_Dunmarsh_Velmor_Common_Timer_v1_2__beta")]
    public void Unique_ids_join_prefix_core_and_suffix_and_replace_separators(string prefix, string suffix, string expected)
    {
        Assert.Equal(expected, Identity.GetUniqueId(typeof(Velmor.Common.Timer), prefix, suffix));
        // Repeating the call must give the same id.
        Assert.Equal(expected, Identity.GetUniqueId(typeof(Velmor.Common.Timer), prefix, suffix));
    }
}
