using Vexel;

namespace Blokari.Game.Tests.i18n;

public class PListTests
{
    // Element content as written in the XML → the text after XML decoding and the escape steps in their order.
    [Theory]
    [InlineData("&amp;lt;", "<")]
    [InlineData("&amp;amp;lt;", "<")]            // "&amp;" goes before "&lt;"
    [InlineData("&amp;amp;#39;", "&#39;")]       // "&#39;" goes before "&amp;", so its second form stays
    [InlineData("&amp;quot;x&amp;apos;", "\"x'")]
    [InlineData("&amp;gt;", ">")]
    [InlineData("a&lt;r&gt;b&lt;R&gt;c", "a\nb\nc")]
    [InlineData("&amp;lt;r&amp;gt;", "\n")]       // escaped tags are line breaks too
    [InlineData("a    b", "a  b")]               // two spaces become one, in a single pass
    [InlineData("%val% &amp; 100%", "%val% & 100%")]
    public void Texts_are_unescaped_in_order(string content, string expected)
    {
        var list = PList.Parse($"<plist><dict><key>k</key><string>{content}</string></dict></plist>");
        Assert.Equal(expected, list["k"]);
    }

    [Fact]
    public void Reads_nested_dicts_and_arrays_in_document_order_from_the_first_dict()
    {
        var list = PList.Parse("""
            <?xml version="1.0"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://example.invalid/none.dtd">
            <plist><dict>
              <key>b</key><dict><key>x</key><string>1</string></dict>
              <key>a</key><array><string>p</string><dict><key>y</key><string>2</string></dict></array>
              <key>c  d</key><integer>7</integer>
              <key>odd</key>
            </dict><dict><key>never</key><string>read</string></dict></plist>
            """);
        Assert.Equal(["b", "a", "c  d"], list.Keys);
        Assert.Equal("1", ((PList)list["b"])["x"]);
        var array = (List<object>)list["a"];
        Assert.Equal("p", array[0]);
        Assert.Equal("2", ((PList)array[1])["y"]);
        Assert.Equal("7", list["c  d"]); // keys stay as written; other elements are text
    }

    [Fact]
    public void The_resource_is_cut_after_its_last_closing_tag()
    {
        var bytes = LangWorld.Zlib("<plist><dict><key>en</key><dict><key>k</key><string>v</string></dict></dict></plist>\0\0junk<");
        var tables = LangResource.Decode(bytes);
        Assert.Equal("v", ((PList)tables["en"])["k"]);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4 })]
    public void Bytes_that_are_no_zlib_stream_are_refused(byte[] bytes)
    {
        Assert.Throws<InvalidDataException>(() => LangResource.Decode(bytes));
    }

    [Theory]
    [InlineData("<plist><array/></plist>")]
    [InlineData("<plist><dict>")]
    public void Xml_without_a_dict_is_refused(string xml)
    {
        Assert.Throws<InvalidDataException>(() => LangResource.Decode(LangWorld.Zlib(xml)));
    }
}
