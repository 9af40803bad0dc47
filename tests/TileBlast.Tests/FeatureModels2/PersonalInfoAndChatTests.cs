/*
 * Exercises the model behind player pictures and frames and the model behind the support chat,
 * with a new FeatureWorld for each test. Requests are collected in the world's list, replies are
 * played by dispatching notices or by calling the model, and saved state is read back from the
 * preferences. The picture tests also replace the static download hook, so a fetch finishes inside
 * the call that starts it and its result can be asserted on the next line. A model has to be
 * registered before a notice is dispatched, since its reaction is what is examined. Some JSON is
 * compared as text, where key order counts.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Player;
using TileBlast.Player.Avatars;
using TileBlast.Player.SupportChat;

namespace TileBlast.Tests.FeatureModels2;

/// <summary>
/// These tests write static state such as PlayerPrefs and the download hook. xUnit runs classes of
/// one collection one after another, so sharing the name keeps them from overwriting each other's
/// values.
/// </summary>
[Collection("World")]
public sealed class PersonalInfoModelTests : IDisposable
{
    private readonly FeatureWorld _w = new();
    private readonly List<(string Url, string Path)> _fetches = new();

    public PersonalInfoModelTests()
    {
        TileBlast.Art.ArtKit.Install();
        // The download writes a 4 x 2 picture where it is told and hands back its sprite, or fails for "bad" addresses.
        PlayerLinks.DownLoadImageToFile = (url, w, h, path, ok, fail) =>
        {
            // Recorded before the outcome is decided, so _fetches holds failed attempts too; the
            // retry check of the merge test depends on that.
            _fetches.Add((url, path));
            if (url.Contains("bad", StringComparison.Ordinal)) { fail("404"); return; }
            // Four bytes for each of the 4 x 2 pixels. The file must exist before ok is called, as
            // it would after a real download.
            File.WriteAllBytes(path, Png.Encode(4, 2, new byte[4 * 2 * 4]));
            ok(Sprite.FromTexture(new Texture2D("x", 4, 2)));
        };
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Entries 1 and 2 count as downloaded, while 3 has no address and therefore nothing to fetch.
    /// The non-empty newCanLockData stands for a lock state the server has already confirmed, which
    /// decides whether new entries get locked.
    /// </summary>
    private const string Catalogue = """
        {"photo":{"1":{"mark":"1","url":"https://img.test/p1","from":"","sn":"","download":true,"path":""},
                  "2":{"mark":"1","url":"https://img.test/p2","from":"","sn":"","download":true,"path":""},
                  "3":{"mark":"1","url":"","from":"","sn":"","download":false,"path":""}},
         "frame":{},"newCanLockData":{"p1":false},"canLockData":{}}
        """;

    /// <summary>
    /// The catalogue is written before the model is built because the model picks up its stored
    /// tree at start. Null writes nothing, which leads to the built-in catalogue.
    /// </summary>
    private PersonalInfoModel Model(string? stored = Catalogue)
    {
        if (stored is not null) PlayerPrefs.SetString("personal_info", stored);
        return _w.Register(new PersonalInfoModel());
    }

    /// <summary>
    /// A saved picture is named by its kind followed by its index, without an extension, directly
    /// in the data folder: photo 2 is "photo2".
    /// </summary>
    private string FileOf(string name) => Path.Combine(_w.DataDir, name);

    [Fact]
    public void A_first_start_loads_the_built_in_catalogue_and_asks_for_the_lock_state()
    {
        var model = Model(stored: null);
        Assert.Same(model, PersonalInfoModel.Instance);
        var request = Assert.Single(_w.Requests, r => r.Key == "profile_avatar_config");
        Assert.Null(request.Params);
        Assert.True(JToken.DeepEquals(JObject.Parse(Resources.Load<TextAsset>("Configs/PersonalInfoConfig")!.Text), FeatureWorld.Stored("personal_info")));

        // The same world now holds a stored catalogue, so the second start must send nothing; the
        // first start's request is cleared to make that visible.
        _w.Requests.Clear();
        Model();
        Assert.Empty(_w.Requests);
    }

    [Fact]
    public void The_server_catalogue_merges_by_version()
    {
        var model = Model();
        // A picture on disk for entry 2 shows that removing the entry deletes its file as well.
        File.WriteAllBytes(FileOf("photo2"), [1]);
        // Entry 1 has an unchanged mark, so its new address is ignored. A mark of -1 removes entry
        // 2 and does not create the unknown entry 4. Entry 3 has a new mark and is replaced, and
        // entry 5 is added.
        model.SetServerData(JObject.Parse("""
            {"photo":{"1":{"mark":"1","url":"https://img.test/p1-new"},
                      "2":{"mark":-1},
                      "3":{"mark":"2","url":"https://img.test/p3","from":"puzzle","sn":"Summer Beach"},
                      "4":{"mark":-1},
                      "5":{"mark":"1","url":"https://img.test/p5","sn":7,"download":"false","path":""}},
             "frame":{"0":{"mark":1,"url":"https://bad.test/f0","path":""}}}
            """));

        var photo = (JObject)FeatureWorld.Stored("personal_info")["photo"]!;
        Assert.Equal("https://img.test/p1", (string?)photo["1"]!["url"]);
        Assert.False(photo.ContainsKey("2"));
        Assert.False(File.Exists(FileOf("photo2")));
        Assert.Equal("""{"mark":"2","url":"https://img.test/p3","from":"puzzle","sn":"Summer Beach","download":true,"path":""}""", JsonEx.ToText(photo["3"]));
        Assert.False(photo.ContainsKey("4"));
        // A missing "from" becomes empty text and the number 7 becomes "7". The "false" sent for
        // download does not survive, because the picture was fetched successfully during the
        // merge.
        Assert.Equal("""{"mark":"1","url":"https://img.test/p5","from":"","sn":"7","download":true,"path":""}""", JsonEx.ToText(photo["5"]));
        Assert.False((bool)FeatureWorld.Stored("personal_info")["frame"]!["0"]!["download"]!);
        // Photos are fetched before frames. Photo 1 is absent because its mark did not change, and
        // frame 0 is listed although its download failed.
        Assert.Equal([FileOf("photo3"), FileOf("photo5"), FileOf("frame0")], _fetches.Select(f => f.Path));
        Assert.Contains(_w.Logged, l => l.Contains("PersonalInfo--------------------------down load fail 404", StringComparison.Ordinal));

        // New entries start locked (the server confirmed a lock state before) and are sent with the merge.
        Assert.Equal("""{"p5":true,"f0":true}""", JsonEx.ToText(model.GetValue("canLockData")));
        Assert.Equal("""{"config":{"p5":true,"f0":true}}""", JsonEx.ToText(_w.Requests.Last(r => r.Key == "profile_avatar_config").Params));

        // The failed frame is fetched again with the next merge; the unchanged pictures are not.
        _fetches.Clear();
        // No addresses are sent this time and the marks match the stored ones, so the retry of
        // frame 0 has to use the address kept in the tree.
        model.SetServerData(JObject.Parse("""{"photo":{"1":{"mark":"1"},"5":{"mark":"1"}},"frame":{"0":{"mark":1}}}"""));
        Assert.Equal(["https://bad.test/f0"], _fetches.Select(f => f.Url));
    }

    [Fact]
    public void New_entries_are_not_locked_before_the_server_confirmed_any_lock_state()
    {
        // Emptying newCanLockData is the one change to the catalogue; it takes away the confirmed
        // state that made p5 and f0 locked in the merge test.
        var model = Model(Catalogue.Replace("\"newCanLockData\":{\"p1\":false}", "\"newCanLockData\":{}", StringComparison.Ordinal));
        model.SetServerData(JObject.Parse("""{"photo":{"9":{"mark":"1","url":""}}}"""));
        Assert.Empty((JObject)model.GetValue("canLockData")!);
        Assert.DoesNotContain(_w.Requests, r => r.Key == "profile_avatar_config");
    }

    /// <summary>
    /// The rejected forms are relative and absolute paths, a negative number, a number of seven
    /// digits and an empty key.
    /// </summary>
    [Theory]
    [InlineData("../../escape")]
    [InlineData("1/../../escape")]
    [InlineData("-1")]
    [InlineData("/tmp/x")]
    [InlineData("1234567")]
    [InlineData("")]
    public void Keys_that_are_not_indexes_never_reach_the_file_system(string key)
    {
        var model = Model();
        // Joined behind "photo", the key "1/../../escape" would climb out of the data folder and
        // name this file beside it.
        var outside = Path.Combine(Path.GetDirectoryName(_w.DataDir)!, "escape");
        model.SetServerData(new JObject { ["photo"] = new JObject { [key] = new JObject { ["mark"] = "1", ["url"] = "https://img.test/evil" } } });
        // The mark of -1 takes the removal path, which also works on files, so the key check has
        // to hold there as well as in the merge.
        model.SetData(new JObject { [key] = new JObject { ["mark"] = -1 } }, "photo");

        Assert.Empty(_fetches);
        Assert.False(((JObject)model.GetValue("photo")!).ContainsKey(key));
        Assert.False(File.Exists(outside));
        Assert.Null(PersonalInfoModel.ImagePath("photo", key));
        // The kind becomes part of the file name too, so an unknown kind gives null even with a
        // valid index.
        Assert.Null(PersonalInfoModel.ImagePath("../photo", "1"));
    }

    [Fact]
    public void Sprites_come_from_the_entry_path_the_saved_file_or_the_default_of_their_kind()
    {
        var model = Model("""
            {"photo":{"1":{"mark":"1","path":"images/ui/PersonalInfo/head/personalinfo_head_3"},"2":{"mark":"1","path":""},
                      "3":{"mark":"1","path":"../../secret"}},
             "frame":{"4":{"mark":"1","path":""}},"newCanLockData":{},"canLockData":{}}
            """);
        File.WriteAllBytes(FileOf("photo2"), Png.Encode(4, 2, new byte[32]));
        // These three bytes are no picture, so frame 4 has a saved file that cannot be decoded and
        // must end at the frame default.
        File.WriteAllBytes(FileOf("frame4"), [1, 2, 3]);
        var headDefault = ResourceManager.Load<Sprite>(PersonalInfoModel.DefaultPhotoSprite);
        var frameDefault = ResourceManager.Load<Sprite>(PersonalInfoModel.DefaultFrameSprite);
        Assert.NotNull(headDefault);
        Assert.NotNull(frameDefault);

        // The second argument chooses the kind: false for photos, true for frames. A loadable
        // entry path wins, and Assert.Same expects the very sprite the resource manager returns.
        Assert.Same(ResourceManager.Load<Sprite>("images/ui/PersonalInfo/head/personalinfo_head_3"), model.SetSprites(1, false));
        var saved = model.SetSprites(2, false)!;
        // The 4 x 2 size proves that the sprite came from the file written above and not from the
        // default.
        Assert.Equal((4f, 2f), (saved.Rect.Width, saved.Rect.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), saved.Pivot);
        // Photo 3 names a path outside the resources and photo 8 has no entry; both end at the
        // photo default.
        Assert.Same(headDefault, model.SetSprites(3, false));
        Assert.Same(headDefault, model.SetSprites(8, false));
        Assert.Same(frameDefault, model.SetSprites(4, true));
        Assert.Same(frameDefault, model.SetSprites(8, true));

        string? error = null;
        // The error callback has to run before the call returns, otherwise error is still null
        // when it is checked.
        PersonalInfoModel.LoadAlreadlySaveSprite(FileOf("none"), "photo", 90, 90, null, e => error = e);
        Assert.StartsWith("PersonalinfoModel-------------------- error:", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Lock_confirmations_are_kept_and_a_grant_unlocks_and_marks_its_entry()
    {
        var model = Model();
        EventManager.Instance.DispatchNotice("Notice_profile_avatar_config", JObject.Parse("""{"code":0,"config":{"p2":true,"f1":false}}"""));
        // A reply without a config must leave the confirmed locks alone. The reply before it is
        // merged in, so p1 stays beside p2 and f1.
        EventManager.Instance.DispatchNotice("Notice_profile_avatar_config", JObject.Parse("""{"code":0}"""));
        Assert.Equal("""{"p1":false,"p2":true,"f1":false}""", JsonEx.ToText(FeatureWorld.Stored("personal_info")["newCanLockData"]));

        // Granting photo 3 sends its lock as false and stores isNew on the entry.
        Assert.True(model.GrantEntry(18, 3));
        Assert.Equal("""{"config":{"p3":false}}""", JsonEx.ToText(_w.Requests[^1].Params));
        Assert.True((bool)FeatureWorld.Stored("personal_info")["photo"]!["3"]!["isNew"]!);

        _w.Requests.Clear();
        // With 19 in place of 18 the same index grants nothing: the result is false and no request
        // goes out.
        Assert.False(model.GrantEntry(19, 3));
        Assert.Empty(_w.Requests);
        _ = model;
    }
}

[Collection("World")]
public sealed class GmChatModelTests : IDisposable
{
    private readonly FeatureWorld _w = new();

    public void Dispose() => _w.Dispose();

    private GmChatModel Model()
    {
        // Listening starts before the model exists, so notices sent while it starts are captured
        // as well.
        _w.Player.Listen(VmConst.Event.NOTICE_GMMSG_GET_RED_CHANGE, VmConst.Event.NOTICE_GMMSG_NEW, VmConst.Event.NOTICE_GMMSG_GET);
        return _w.Register(new GmChatModel());
    }

    /// <summary>
    /// Built anew at each read, so an assertion sees the notices captured up to that moment, oldest
    /// first.
    /// </summary>
    private List<string> Notices => _w.Player.Notices.Select(n => n.Notice).ToList();

    private static void Status(string body) => EventManager.Instance.DispatchNotice("Notice_profile_status", JObject.Parse(body));

    [Fact]
    public void The_unread_flag_survives_a_restart_and_only_a_change_is_announced_and_stored()
    {
        PlayerPrefs.Open(_w.DataDir);
        PlayerPrefs.SetInt("gm_chat", 1);
        var model = Model();
        Assert.True(model.IsNewMessage);

        // Setting the value already held must neither write nor announce, which the write count
        // and the empty notice list show.
        var writes = PlayerPrefs.WriteCount;
        model.IsNewMessage = true;
        Assert.Empty(Notices);
        Assert.Equal(writes, PlayerPrefs.WriteCount);

        model.IsNewMessage = false;
        Assert.Equal([VmConst.Event.NOTICE_GMMSG_GET_RED_CHANGE], Notices);
        // The default of 9 differs from the expected 0, so a missing key cannot pass for a stored
        // false.
        Assert.Equal(0, PlayerPrefs.GetInt("gm_chat", 9));
        Assert.True(PlayerPrefs.WriteCount > writes);
    }

    [Fact]
    public void The_first_status_of_the_run_fetches_the_messages_and_later_ones_only_when_support_wrote()
    {
        Model();
        // A failed status does not use up the first fetch: the next one, with code 0, still asks
        // for the messages although it reports nothing new.
        Status("""{"code":3,"have_new_cs_message":true}""");
        Assert.Empty(_w.Requests);

        Status("""{"code":0,"have_new_cs_message":false}""");
        Assert.Equal(["gmcs_get_message"], _w.Keys);
        Status("""{"code":0,"have_new_cs_message":false}""");
        Assert.Single(_w.Requests);
        Status("""{"code":0,"have_new_cs_message":true}""");
        Assert.Equal(2, _w.Keys.Count(k => k == "gmcs_get_message"));

        // The direct notice of a new message fetches whatever the status said before, and is
        // announced to the screens.
        EventManager.Instance.DispatchNotice("Notice_gmcs_new_message_notice", new JObject());
        Assert.Equal(3, _w.Keys.Count(k => k == "gmcs_get_message"));
        Assert.Equal(VmConst.Event.NOTICE_GMMSG_NEW, Notices[^1]);
    }

    [Fact]
    public void The_list_is_rebuilt_newest_last_and_a_failed_reply_keeps_it()
    {
        var model = Model();
        // The reply lists the newest message first, so the model has to reverse it: ids 3, 2, 1
        // become a, b, c.
        EventManager.Instance.DispatchNotice("Notice_gmcs_get_message", JObject.Parse("""{"code":0,"message_list":[{"message_id":3,"content":"c"},{"message_id":2,"content":"b"},{"message_id":1,"content":"a"}]}"""));
        Assert.Equal(["a", "b", "c"], model.list_chatview.Select(m => (string?)m["content"]));
        Assert.Equal(VmConst.Event.NOTICE_GMMSG_GET, Notices[^1]);

        EventManager.Instance.DispatchNotice("Notice_gmcs_get_message", JObject.Parse("""{"code":500}"""));
        Assert.Equal(3, model.list_chatview.Count);

        // An empty list in a successful reply does clear the chat, unlike the failed reply above.
        EventManager.Instance.DispatchNotice("Notice_gmcs_get_message", JObject.Parse("""{"code":0,"message_list":[]}"""));
        Assert.Empty(model.list_chatview);
    }

    [Fact]
    public void A_sent_message_shows_at_once_as_the_players_own_and_markup_in_messages_shows_as_text()
    {
        var record = _w.Record();
        record.SetDataValue("userId", 4711);
        record.SetDataValue("name", "Ann");
        // The 999 milliseconds show that add_time is cut to whole seconds and not rounded up.
        _w.Player.Clock.Set(new DateTimeOffset(2026, 3, 1, 12, 0, 0, 999, TimeSpan.Zero));
        var model = Model();

        model.SendMsg("<color=red>help</color> & <b>now</b>");

        // The text goes to the server exactly as typed; markup is neutralised when it is
        // displayed.
        Assert.Equal("""{"content":"<color=red>help</color> & <b>now</b>"}""", JsonEx.ToText(_w.Requests[^1].Params));
        var local = model.list_chatview[^1];
        Assert.Equal(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), (long)local["add_time"]!);
        Assert.Equal("""{"user_id":4711,"name":"Ann"}""", JsonEx.ToText(local["user_info"]));
        Assert.True(GmChatModel.IsOwnMessage(local));
        Assert.Equal(VmConst.Event.NOTICE_GMMSG_GET, Notices[^1]);

        var shown = GmChatModel.DisplayText(local);
        // Had the tags stayed active, StripTags would have removed them. Getting the typed text
        // back, and then no coloured or bold characters from Parse, shows that they are plain
        // text.
        Assert.Equal("<color=red>help</color> & <b>now</b>", RichText.StripTags(shown));
        var styled = new List<StyledChar>();
        RichText.Parse(shown, 1, Color.White, false, false, styled);
        Assert.DoesNotContain(styled, c => c.HasColor || c.Bold);
        Assert.False(GmChatModel.IsOwnMessage(JObject.Parse("""{"type":2}""")));
    }
}
