/*
 * Checks Md5 against two well-known digests, through both the hex text and the raw bytes, so that
 * the two forms can't drift apart.
 */
using System.Text;
using Engine;

namespace Engine.Tests.Diagnostics;

public class Md5Tests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void The_digest_is_the_standard_one_in_lower_case_hex(string text, string hex)
    {
        Assert.Equal(hex, Md5.HexOf(text));
        Assert.Equal(Convert.FromHexString(hex), Md5.Hash(Encoding.UTF8.GetBytes(text)));
    }
}
