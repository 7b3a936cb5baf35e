/*
 * Checks that Transform.LocalMatrix gives, bit for bit, the matrix obtained by multiplying
 * separate scale, rotation and translation matrices. A table of scale, turn and position triples
 * feeds a single test, which builds both matrices from the same quaternion and compares all
 * sixteen entries of each pair.
 */
using System.Numerics;
using Chalkline.Engine;

namespace Chalkline.Tests.Engine.Core;

public class LocalMatrixTests
{
    // Scale; rotation as yaw, pitch, roll in radians; position. Zeros of both signs, negative and
    // zero scales, quarter and half turns, and very small and large numbers.
    private static readonly (Vector3 Scale, Vector3 Turn, Vector3 Position)[] Cases =
    [
        (Vector3.One, Vector3.Zero, Vector3.Zero),
        (Vector3.One, Vector3.Zero, new Vector3(-0f, -0f, -0f)),
        (new Vector3(2.5f, 0.3f, 7f), new Vector3(0.7f, -1.1f, 2.9f), new Vector3(3.25f, -8.5f, 1e-7f)),
        (new Vector3(-1f, 1f, -2f), new Vector3(MathF.PI, 0f, 0f), new Vector3(-0f, 4f, -12.75f)),
        (new Vector3(0f, 1f, 1f), new Vector3(MathF.PI / 2f, 0f, 0f), new Vector3(1f, 2f, 3f)),
        (new Vector3(1e-20f, 1e20f, -0f), new Vector3(-0.3f, 0.2f, -2.2f), new Vector3(1e30f, -1e-30f, 0f)),
        (new Vector3(0.001f, 1000f, 1f), new Vector3(0f, MathF.PI / 2f, -MathF.PI / 2f), new Vector3(0.1f, 0.2f, 0.3f)),
        (new Vector3(-0f, -3f, 0.5f), new Vector3(-MathF.PI, -MathF.PI / 2f, 0f), new Vector3(-5f, -0f, 6f)),
    ];

    [Fact]
    public void The_built_matrix_is_the_three_matrices_product_to_the_bit()
    {
        foreach (var (scale, turn, position) in Cases)
        {
            // Turn holds yaw in X, pitch in Y and roll in Z, the argument order of
            // CreateFromYawPitchRoll. Both sides share this quaternion, so its rounding cannot
            // cause a mismatch.
            var rotation = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(turn.X, turn.Y, turn.Z));
            // System.Numerics transforms row vectors, so the leftmost factor applies first: scale,
            // then rotate, then move.
            var product = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            var built = Transform.LocalMatrix(scale, rotation, position);
            for (var row = 0; row < 4; row++)
            {
                for (var column = 0; column < 4; column++)
                {
                    // Comparing bit patterns tells 0 from -0, which float equality treats as
                    // equal.
                    Assert.True(BitConverter.SingleToInt32Bits(product[row, column]) == BitConverter.SingleToInt32Bits(built[row, column]),
                        $"scale {scale}, turn {turn}, position {position}: entry {row},{column} is {built[row, column]}, the product's {product[row, column]}");
                }
            }
        }
    }
}
