using System.Collections.Concurrent;
using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Platform;

namespace TileBlast.Server;

/// <summary>
/// The game server's order book on a loopback server: "shop_make_order" issues serials, a payment reported by the
/// store marks an issued, unpaid serial paid (with the product and price the store reports) and pushes the new-order
/// notice, "profile_fetch_product" lists the paid orders not confirmed, "profile_fetch_product_success" confirms one.
/// The login ("bind_user") reports the number of paid, unconfirmed orders; the profile opens the shop.
/// </summary>
public sealed class OrderServer
{
    public sealed class Order
    {
        public string Sn = "";
        public string Code = "";
        public float Charge;
        public bool Paid, Confirmed;
        /// <summary>The store reported the payment failed (or it never came): the order is over, unpaid.</summary>
        public bool Failed;
        /// <summary>The player the order was made for (0: unknown).</summary>
        public int Owner;
        /// <summary>When the order was made (Unix seconds).</summary>
        public long Made;
    }

    /// <summary>An order unpaid this long after it was made has failed.</summary>
    public static readonly TimeSpan PaymentWindow = TimeSpan.FromMinutes(30);

    /// <summary>The seconds since the Unix epoch the orders are stamped with.</summary>
    public Func<long> Clock { get; set; } = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    private int _next;

    public OrderServer(LoopbackServer server)
    {
        Server = server;
        server.On("bind_user", (r, _) => LoopbackServer.Ok(r, new JObject
        {
            ["is_create"] = false,
            ["session_id"] = "sess-shop",
            ["product_total"] = Orders.Values.Count(o => o.Paid && !o.Confirmed),
            ["user_info"] = new JObject { ["name"] = "Ann", ["user_id"] = 77, ["avatar_index"] = 1, ["avatar_frame_index"] = 1 },
        }));
        server.On("profile_setup", (r, _) => LoopbackServer.Ok(r, new JObject { ["shop_setting"] = new JObject { ["status"] = "open" } }));
        server.On("shop_make_order", (r, s) =>
        {
            var sn = "ord-" + Interlocked.Increment(ref _next).ToString(CultureInfo.InvariantCulture);
            while (Orders.ContainsKey(sn)) sn = "ord-" + Interlocked.Increment(ref _next).ToString(CultureInfo.InvariantCulture);
            Orders[sn] = new Order { Sn = sn, Owner = s.Player?.Id ?? 0, Made = Clock() };
            return LoopbackServer.Ok(r, new JObject { ["order_sn"] = sn });
        });
        server.On("shop_products", (r, _) => LoopbackServer.Ok(r, new JObject { ["products"] = Products.DeepClone() }));
        server.On("profile_fetch_product", async (r, s) =>
        {
            Interlocked.Increment(ref Fetches);
            var list = new JArray(Orders.Values.Where(o => o.Paid && !o.Confirmed).OrderBy(o => o.Sn, StringComparer.Ordinal)
                .Select(o => new JObject { ["product_id"] = o.Code, ["charge"] = o.Charge, ["sn"] = o.Sn }));
            // The asker's orders that ended unpaid: the game stops waiting for them.
            var me = s.Player?.Id ?? 0;
            var failed = new JArray(Orders.Values.Where(o => o.Owner == me && !o.Paid && (o.Failed || Clock() - o.Made > (long)PaymentWindow.TotalSeconds))
                .OrderBy(o => o.Sn, StringComparer.Ordinal).Select(o =>
                {
                    o.Failed = true;
                    return o.Sn;
                }));
            var reply = LoopbackServer.Ok(r, new JObject { ["list"] = list, ["failed_list"] = failed });
            // A server that answers twice (a retry of its own) lists the same orders in both answers.
            if (AnswerTwice) await s.PushAsync((JObject)reply.DeepClone()).ConfigureAwait(false);
            return reply;
        });
        server.On("profile_fetch_product_success", (r, _) =>
        {
            var sn = (string?)r["params"]?["sn"] ?? "";
            Confirmations.Enqueue(sn);
            if (!DropConfirmations && Orders.TryGetValue(sn, out var o)) o.Confirmed = true;
            return LoopbackServer.Ok(r);
        });
    }

    public LoopbackServer Server { get; }
    public ConcurrentDictionary<string, Order> Orders { get; } = new(StringComparer.Ordinal);
    public ConcurrentQueue<string> Confirmations { get; } = new();
    public int Fetches;
    public volatile bool AnswerTwice;
    /// <summary>Confirmations are received but lost (the order stays listed).</summary>
    public volatile bool DropConfirmations;
    /// <summary>Whether a payment pushes the new-order notice.</summary>
    public volatile bool PushOnPayment = true;

    /// <summary>The store reports that the payment of an issued, unpaid order failed or was cancelled: the order is over.</summary>
    public bool Fail(string sn)
    {
        if (!Orders.TryGetValue(sn, out var order) || order.Paid) return false;
        order.Failed = true;
        return true;
    }

    /// <summary>
    /// The store's reports on the server's store address: "paid" (sn, product, price) and "failed" (sn); 200 when
    /// taken, 409 when the order is unknown or already settled, 400 when a field is missing.
    /// </summary>
    public int Report(string verb, IReadOnlyDictionary<string, string> fields)
    {
        var sn = fields.GetValueOrDefault("sn", "");
        if (sn.Length == 0) return 400;
        switch (verb)
        {
            case "paid":
                var code = fields.GetValueOrDefault("product", "");
                if (code.Length == 0 || !float.TryParse(fields.GetValueOrDefault("price", ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var price)) return 400;
                return Pay(sn, code, price) ? 200 : 409;
            case "failed": return Fail(sn) ? 200 : 409;
            default: return 404;
        }
    }

    /// <summary>The products "shop_products" offers: every shop code, the Journey's Bundle with an end time.</summary>
    public JArray Products { get; set; } = new(TileBlast.Monetisation.Purchase.ChargeHelper.ShopProductsId.Select(c => new JObject { ["productId"] = c }));

    /// <summary>The store reports a payment; only a serial this server issued and that is not paid (or failed) yet counts.</summary>
    public bool Pay(string sn, string code, float price)
    {
        if (!Orders.TryGetValue(sn, out var order) || order.Paid || order.Failed) return false;
        order.Code = code;
        order.Charge = price;
        order.Paid = true;
        if (PushOnPayment)
            foreach (var s in Server.Sessions)
                _ = s.PushAsync(new JObject { ["cmd"] = "profile", ["result"] = new JObject { ["code"] = 0, ["action"] = "new_order_notice" } });
        return true;
    }
}

/// <summary>
/// The store stand-in of a test: it answers each payment as told (or as the player answers the game's own payment
/// dialog, when one is given) and reports paid ones to the order server.
/// </summary>
public sealed class TestStore(OrderServer orders, IPaymentConfirmation? dialog = null) : IPaymentConfirmation
{
    /// <summary>How the next payments end; <see cref="SdkOutcome.Never"/> pays without the SDK ever answering (a kill).</summary>
    public SdkOutcome Next { get; set; } = SdkOutcome.Success;
    public List<JObject> Asked { get; } = new();

    public void Confirm(JObject order, Action<SdkOutcome> answer)
    {
        Asked.Add(order);
        if (dialog is not null)
        {
            dialog.Confirm(order, outcome =>
            {
                if (outcome == SdkOutcome.Success) Pay(order);
                answer(outcome);
            });
            return;
        }
        if (Next is SdkOutcome.Success or SdkOutcome.Never)
            Pay(order);
        if (Next != SdkOutcome.Never) answer(Next);
    }

    private void Pay(JObject order) =>
        orders.Pay((string?)order["extraData"] ?? "", (string?)order["productId"] ?? "", float.Parse((string?)order["productPrice"] ?? "0", CultureInfo.InvariantCulture));
}
