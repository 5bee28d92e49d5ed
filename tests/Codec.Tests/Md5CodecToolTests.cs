/*
 * Checks that the three MD5 entry points, one for text and two for files, agree on lowercase hex
 * digests and differ in how they report a missing file.
 */
using FileCodec.CodecFilter;

namespace Codec.Tests;

public class Md5CodecToolTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("台球", "ed67615cf2e744da0caa3ddff5fd71b9")]
    public void DigestsAreLowercaseHexOfTheUtf8Bytes(string text, string digest)
    {
        Assert.Equal(digest, Md5CodecTool.MD5Str(text));

        string path = Path.GetTempFileName();
        try
        {
            // WriteAllText emits UTF-8 without a byte order mark, so the file holds exactly the
            // bytes hashed for the text.
            File.WriteAllText(path, text);
            Assert.Equal(digest, Md5CodecTool.MD5(path));
            Assert.Equal(digest, Md5CodecTool.MD5File(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void MissingFileFailsDifferentlyPerEntry()
    {
        string missing = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"));

        // MD5File wraps the cause in a plain Exception, while MD5 lets the FileNotFoundException
        // through.
        var wrapped = Assert.Throws<Exception>(() => Md5CodecTool.MD5File(missing));
        Assert.StartsWith("md5file() fail, error:Could not find file", wrapped.Message);
        Assert.Throws<FileNotFoundException>(() => Md5CodecTool.MD5(missing));
    }
}
