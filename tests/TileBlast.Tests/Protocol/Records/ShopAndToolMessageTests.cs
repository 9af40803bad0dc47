/*
 * Feeds shop and tool reply bodies to the records' Create methods or to Pb2Json, and builds
 * requests through ReqXxxFactory, then checks what is kept, dropped or refused. Many checks write
 * the message out again, since a dropped key can be seen only in the result. Failure takes two
 * forms here: an unreadable shop products reply comes back as null, while the ab reply and the
 * factory throw.
 */
using Google.Protobuf;
using Newtonsoft.Json.Linq;
using PbProtocols;
using TileBlast.Framework;

namespace TileBlast.Tests.Protocol.Records;

/// <summary>The shop and tool bodies as the live road builds and reads them, against their records.</summary>
[Collection("World")]
public sealed class ShopAndToolMessageTests : IDisposable
{
    /// <summary>
    /// Building it resets the static SDK info and sets user 7 before each test case, and disposing
    /// it resets that state again.
    /// </summary>
    private readonly RecordWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Works only for text whose root is an object; an array or a bare value fails at the cast.
    /// </summary>
    private static JObject Tree(string text) => (JObject)JsonEx.Parse(text);

    [Fact]
    public void A_products_reply_drops_the_show_flag_and_the_end_time_and_refuses_a_numeric_price()
    {
        var reply = RespShopProducts.Create("""
            {"cmd":"shop","result":{"code":0,"action":"products","products":[
              {"productId":"VM20436P000001","show":true,"endTime":1767000000},{"productId":"VM20436P000002","productName":"Coins","productPrice":"0.99"}]}}
            """)!;
        // Messages compare by their fields, so the first product matching one with only an id set
        // shows that its flag and end time were not kept.
        Assert.Equal(
            new[] { new RespShopProducts.Types.Product { ProductId = "VM20436P000001" }, new RespShopProducts.Types.Product { ProductId = "VM20436P000002", ProductName = "Coins", ProductPrice = "0.99" } },
            reply.Result.Products);
        Assert.DoesNotContain("endTime", reply.GetJsonResult(), StringComparison.Ordinal);
        // A reply without products gives an empty list rather than null, and the code reads as the
        // string "0" here just as it did as a number above.
        Assert.Empty(RespShopProducts.Create("""{"cmd":"shop","result":{"code":"0"}}""")!.Result.Products);
        // One price given as a number instead of a string refuses the whole reply, not just that
        // product.
        Assert.Null(RespShopProducts.Create("""{"result":{"products":[{"productId":"a","productPrice":0.99}]}}"""));
        Assert.Equal("", RespShopMakeOrder.Create("""{"cmd":"shop","result":{"code":"0"}}""")!.Result.OrderSn);
    }

    [Fact]
    public void An_ab_reply_keeps_its_setting_as_compact_text_and_writes_it_back_last_beside_the_nine_fields()
    {
        // The body carries an outdated setting_json beside setting, and the extra spaces in
        // setting show that its text is rebuilt compactly.
        var body = """
            {"cmd":"tool","result":{"code":"0","action":"ab_test_init","status":true,"sn":"ab-3","setting_json":"{\"old\":1}",
             "setting":{"HallBackgroundImage": 2, "page_team":"1","item":[1,2],"piggy_data":{"max":5}}}}
            """;
        var reply = RespToolAbTestInit.Create(body);
        Assert.Equal((true, "ab-3"), (reply.Result.Status, reply.Result.Sn));
        Assert.Equal("""{"HallBackgroundImage":2,"page_team":"1","item":[1,2],"piggy_data":{"max":5}}""", reply.Result.SettingJson);
        var written = Tree(reply.GetJsonResult());
        // GetJsonResult writes the result's own fields without the cmd envelope, and fields the
        // body lacked, such as msg, appear as well.
        Assert.Equal(["result_code", "error_msg", "code", "action", "msg", "error_code", "status", "sn", "setting_json", "setting"], written.Properties().Select(p => p.Name));
        Assert.True(JToken.DeepEquals(Tree(body)["result"]!["setting"], written["setting"]));

        // A null setting is accepted and held as empty text, which is written as an empty object
        // and not as null.
        var none = RespToolAbTestInit.Create("""{"cmd":"tool","result":{"code":"0","status":false,"setting":null}}""");
        Assert.Equal("", none.Result.SettingJson);
        Assert.Equal("{}", JsonEx.ToText(Tree(none.GetJsonResult())["setting"]));
        Assert.Throws<FormatException>(() => new RespToolAbTestInit { Result = new() { SettingJson = "{oops" } }.GetJsonResult());
    }

    /// <summary>
    /// The first row differs from the accepted null setting in that the key itself is absent. The
    /// exception type is left open because the rows fail for different reasons.
    /// </summary>
    [Theory]
    [InlineData("""{"cmd":"tool","result":{"code":"0","status":true}}""")]
    [InlineData("""{"cmd":"tool","result":null}""")]
    [InlineData("""{"cmd":"tool"}""")]
    [InlineData("""{"cmd":"tool","result":{"status":"true","setting":{}}}""")]
    [InlineData("""not json""")]
    public void An_ab_reply_without_a_setting_key_a_result_or_a_readable_body_fails(string text) =>
        Assert.ThrowsAny<Exception>(() => RespToolAbTestInit.Create(text));

    [Fact]
    public void A_quiz_reply_keeps_only_how_many_questions_came_and_a_console_reply_drops_the_account_it_names()
    {
        var quiz = Pb2Json.JsonToPb<RespToolGetQuiz>("""
            {"cmd":"tool","result":{"code":"0","question_list":[{"type":2,"title":"Why?"},{"type":1,"title":"Which?","content":["a","b"]},{"type":3}]}}
            """)!;
        Assert.Equal(3, quiz.Result.QuestionList.Count);
        // Equality with a blank Question shows that type, title and content are all gone, so only
        // the count of entries carries information.
        Assert.All(quiz.Result.QuestionList, q => Assert.Equal(new RespToolGetQuiz.Types.Question(), q));

        var shell = RespToolShell.Create("""
            {"cmd":"tool","result":{"code":0,"action":"shell","content":"switched","cc_cmd":"switch",
             "auth_info":{"userId":9,"gameId":20436,"clientId":"c","authorCode":"secret-code"}}}
            """)!;
        Assert.Equal((0, "switched", "switch"), (shell.GetCode(), shell.Result.Content, shell.Result.CcCmd));
        // The account block has no place in the record, so its code must be missing from both the
        // JSON result and the text form used when a message is printed.
        Assert.DoesNotContain("secret-code", shell.GetJsonResult(), StringComparison.Ordinal);
        Assert.DoesNotContain("secret-code", shell.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void An_ab_request_from_the_factory_writes_its_create_flag_as_zero_in_json_and_not_at_all_in_binary()
    {
        var made = (ReqToolAbTestInit)ReqXxxFactory.Create(ProtocolName.ToolAbTestInit, Tree("""{"is_create":1}"""))!;
        // The factory is given 1 but the request carries 0. JSON still spells the zero out,
        // whereas proto3 omits a default value from the binary.
        Assert.Equal(0, (int)Tree(ReqXxxFactory.ToJson(made))["params"]!["is_create"]!);
        Assert.Equal([1, 2, 3, 4], MessageCatalogueTests.BinaryFields(made.Params.ToByteArray()));
        var review = (ReqToolReview)ReqXxxFactory.Create(ProtocolName.ToolReview, Tree("""{"content":"too hard","type":""}"""))!;
        Assert.Equal(("too hard", ""), (review.Params.Content, review.Params.Type));
        // An empty type is accepted above, but leaving the key out is refused: the factory needs
        // it present, not filled.
        Assert.Throws<FormatException>(() => ReqXxxFactory.Create(ProtocolName.ToolReview, Tree("""{"content":"too hard"}""")));
    }
}
