/*
 * Pins how operation results compare, deconstruct, copy and print, for the plain class and the one
 * that carries a value. Equality needs the same exact class and the same fields, and the hash code
 * has to agree with it. The pairs in the table feed a single theory that checks each one in both
 * directions.
 */
using Velmor.Common.Async.Operations;

namespace Halvern.Tests.Framework.Common;

public class OperationResultTests
{
    /// <summary>
    /// Zero as int and zero as long are unequal because the closed generic types differ. A null
    /// message differs from an empty one, and messages are compared with regard to case, so "x" and
    /// "X" are unequal.
    /// </summary>
    public static TheoryData<object, object, bool> Pairs => new()
    {
        { OperationResult.Success, new OperationResult(true, string.Empty), true },
        { OperationResult.Success, new OperationResult<int>(0), false },
        { new OperationResult<int>(5), new OperationResult<int>(5, true, string.Empty), true },
        { new OperationResult<int>(5), new OperationResult<int>(6), false },
        { new OperationResult<int>(0), new OperationResult<long>(0), false },
        { new OperationResult(false, null), new OperationResult(false, null), true },
        { new OperationResult(false, null), new OperationResult(false, string.Empty), false },
        { OperationResult.Failure("x"), new OperationResult(false, "X"), false },
        { new OperationResult<string?>(null, false, "e"), new OperationResult<string?>(null, false, "e"), true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Results_are_equal_by_exact_class_and_fields(object a, object b, bool equal)
    {
        Assert.Equal(equal, a.Equals(b));
        // Asking the other way round guards symmetry between results of different classes.
        Assert.Equal(equal, b.Equals(a));
        if (equal)
        {
            // Only equal pairs are checked, since unequal results may share a hash code.
            Assert.Equal(a.GetHashCode(), b.GetHashCode());
        }
    }

    [Fact]
    public void The_equality_operators_handle_absent_results()
    {
        OperationResult? none = null;
        var some = new OperationResult(true, string.Empty);
        // The operators must cope with null on either side, where calling Equals on the left
        // operand would fail.
        Assert.True(none == null);
        Assert.False(none == some);
        Assert.False(some == none);
        Assert.True(some != none);
        Assert.True(some == new OperationResult(true, string.Empty));
    }

    [Fact]
    public void Failure_is_the_negation_of_success_and_results_deconstruct_in_order()
    {
        var (success, failure, message) = OperationResult.Success;
        Assert.Equal((true, false, string.Empty), (success, failure, message));
        Assert.True(OperationResult.Failure("x").IsFailure);
        Assert.Same(OperationResult.Success, OperationResult.Success);

        // Deconstructing through the interface gives success, failure, message and value, in that
        // order.
        IOperationResult<int> failed = new OperationResult<int>(0, false, "no");
        var (s, f, m, r) = failed;
        Assert.Equal((false, true, "no", 0), (s, f, m, r));
    }

    [Fact]
    public void Results_write_their_texts()
    {
        Assert.Equal("IsSuccess: True, Message: ", OperationResult.Success.ToString());
        Assert.Equal("IsSuccess: False, Message: x", OperationResult.Failure("x").ToString());
        // A null message prints like an empty one, although the two results are not equal.
        Assert.Equal("IsSuccess: False, Message: ", OperationResult.Failure(null).ToString());
        Assert.Equal("OperationResult { IsSuccess = True, Message = , Result = 5 }", new OperationResult<int>(5).ToString());
        Assert.Equal("OperationResult { IsSuccess = False, Message = gone, Result =  }", new OperationResult<string?>(null, false, "gone").ToString());
    }

    [Fact]
    public void A_copy_keeps_the_class_and_every_field()
    {
        var original = new OperationResult<int>(5, false, "m");
        var copy = original with { };
        // The copy is a separate object, equal by its fields.
        Assert.NotSame(original, copy);
        Assert.Equal(original, copy);
    }
}
