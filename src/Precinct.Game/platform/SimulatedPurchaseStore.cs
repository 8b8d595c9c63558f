using System.Globalization;
using System.Text.Json;
using Precinct.Engine.Core;
using Precinct.Engine.Storage;

namespace Precinct.Game.Platform;

/// <summary>
/// Our own store, in process, behaving as a real one does: it answers 0.5–2 s of game time after
/// each ask (its own random stream, so purchases never shift the game's draws), can be set to fail
/// its start, sells only the products of its catalogue, shows a payment sheet on the game's
/// overlay, and signs every receipt. What it has been paid and not yet told is granted lives under
/// its own storage key, apart from the save, and is delivered again at every start until the game
/// confirms it; a deferred payment is approved a minute later, in this run or at a later start.
/// </summary>
public sealed class SimulatedPurchaseStore : IPurchaseStore
{
    /// <summary>The store's own storage key: its pending and deferred transactions.</summary>
    public const string StorageKey = "purchasestore.transactions";

    /// <summary>A deferred payment is approved this many seconds after it was asked for.</summary>
    public const long DeferredApprovalSeconds = 60;

    public const float MinAnswerSeconds = 0.5f;
    public const float MaxAnswerSeconds = 2f;

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    private readonly IClock clock;
    private readonly IKeyValueStorage storage;
    private readonly byte[] signingKey;
    private readonly RandomSource random;
    private readonly Dictionary<string, StoreListing> catalogue = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StoreProduct> products = new(StringComparer.Ordinal);
    private readonly Queue<PurchaseScript> scripts = new();
    private MainThreadQueue? queue;
    private IPaymentSheetSurface? surface;
    private IPurchaseStoreListener? listener;
    private PaymentSheet? sheet;
    private int generation;
    private bool initialized;
    private State? state;

    public SimulatedPurchaseStore(IClock clock, IKeyValueStorage storage, IEnumerable<StoreListing> listings, ReadOnlySpan<byte> signingKey, CultureInfo culture, ulong seed)
    {
        this.clock = clock;
        this.storage = storage;
        this.signingKey = signingKey.ToArray();
        Culture = culture;
        random = new RandomSource(seed);
        foreach (var listing in listings)
        {
            catalogue.TryAdd(listing.sku, listing);
        }
    }

    /// <summary>The culture prices are written in: the player's.</summary>
    public CultureInfo Culture { get; }

    /// <summary>When set, every start fails for this reason.</summary>
    public InitializationFailureReason? InitializeFailure { get; set; }

    /// <summary>What a press on Buy leads to when nothing is scripted: paid, unless set to a store error or a deferral.</summary>
    public PurchaseScript BuyAnswer { get; set; } = PurchaseScript.Pay;

    /// <summary>Every payment sheet answers itself at once (with the next script, else as Buy), with no one pressing anything.</summary>
    public bool AutoAnswer { get; set; }

    /// <summary>The payment sheet open now, or none.</summary>
    public PaymentSheet? OpenSheet => sheet;

    /// <summary>Transactions paid and not yet confirmed, deferred ones left out.</summary>
    public int PendingCount => Load().transactions.Count(t => !t.deferred);

    /// <summary>Deferred transactions still waiting for approval.</summary>
    public int DeferredCount => Load().transactions.Count(t => t.deferred);

    /// <summary>How the next sheets are answered, whatever is pressed: one entry per sheet (Buy still answers with a store error or a deferral when scripted so).</summary>
    public void Script(params PurchaseScript[] answers)
    {
        foreach (var a in answers)
        {
            scripts.Enqueue(a);
        }
    }

    public void Attach(MainThreadQueue queue, IPaymentSheetSurface surface, IPurchaseStoreListener listener)
    {
        generation++;
        if (sheet is not null)
        {
            // The old scene's sheet goes with it, unanswered: nothing was charged.
            sheet.IsAnswered = true;
            this.surface?.Dismiss(sheet);
            sheet = null;
        }

        this.queue = queue;
        this.surface = surface;
        this.listener = listener;
        initialized = false;
        products.Clear();
        // Like a new process, the attached scene reads the store's state afresh.
        state = null;
    }

    public void Initialize(IReadOnlyList<string> skus)
    {
        int asked = generation;
        var wanted = new List<string>(skus);
        Answer(asked, () =>
        {
            if (InitializeFailure is { } reason)
            {
                listener?.OnInitializeFailed(reason);
                return;
            }

            products.Clear();
            foreach (var sku in wanted)
            {
                if (catalogue.TryGetValue(sku, out var listing))
                {
                    products.TryAdd(sku, ProductOf(listing));
                }
            }

            if (products.Count == 0)
            {
                listener?.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
                return;
            }

            initialized = true;
            listener?.OnInitialized();
            Redeliver(asked);
        });
    }

    public StoreProduct? GetProduct(string sku) => initialized && products.TryGetValue(sku, out var product) ? product : null;

    public void Purchase(string sku)
    {
        int asked = generation;
        var product = GetProduct(sku);
        if (!initialized || product is null || !product.availableToPurchase || sheet is not null)
        {
            var reason = !initialized ? PurchaseFailureReason.PurchasingUnavailable
                : sheet is not null ? PurchaseFailureReason.ExistingPurchasePending
                : PurchaseFailureReason.ProductUnavailable;
            var unknown = product ?? new StoreProduct(sku, sku, sku, "", 0m, "", false);
            Answer(asked, () => listener?.OnPurchaseFailed(unknown, reason));
            return;
        }

        var open = new PaymentSheet(product, (s, answer) => OnSheetAnswered(asked, s, answer));
        sheet = open;
        if (AutoAnswer)
        {
            open.Buy();
            return;
        }

        surface?.Present(open);
    }

    public void Confirm(string transactionId)
    {
        var s = Load();
        if (s.transactions.RemoveAll(t => t.id == transactionId) > 0)
        {
            Store(s);
        }
    }

    private void OnSheetAnswered(int asked, PaymentSheet answered, PurchaseScript pressed)
    {
        if (ReferenceEquals(sheet, answered))
        {
            sheet = null;
        }

        surface?.Dismiss(answered);
        var product = answered.Product;
        var answer = scripts.Count > 0 ? scripts.Dequeue() : pressed == PurchaseScript.Pay ? BuyAnswer : pressed;
        switch (answer)
        {
            case PurchaseScript.Pay:
                var paid = Record(product.id, deferred: false);
                Answer(asked, () => Deliver(paid));
                break;
            case PurchaseScript.Defer:
                var waiting = Record(product.id, deferred: true);
                Answer(asked, () => listener?.OnPurchaseDeferred(product));
                ApproveLater(asked, waiting);
                break;
            default:
                var reason = answer switch
                {
                    PurchaseScript.Cancel => PurchaseFailureReason.UserCancelled,
                    PurchaseScript.Decline => PurchaseFailureReason.PaymentDeclined,
                    _ => PurchaseFailureReason.StoreError,
                };
                Answer(asked, () => listener?.OnPurchaseFailed(product, reason));
                break;
        }
    }

    /// <summary>At every start, what was paid and never confirmed comes again; deferred payments whose approval came meanwhile come too.</summary>
    private void Redeliver(int asked)
    {
        var s = Load();
        long now = clock.UnixSeconds;
        bool approved = false;
        foreach (var t in s.transactions)
        {
            if (t.deferred && t.approveAt <= now)
            {
                t.deferred = false;
                t.time = t.approveAt;
                approved = true;
            }
        }

        if (approved)
        {
            Store(s);
        }

        foreach (var t in s.transactions)
        {
            if (t.deferred)
            {
                ApproveLater(asked, t);
            }
            else
            {
                // Right after the start, as a real store hands over what it holds.
                var due = t;
                queue?.Post(() =>
                {
                    if (asked == generation)
                    {
                        Deliver(due);
                    }
                });
            }
        }
    }

    private void ApproveLater(int asked, Transaction waiting)
    {
        float seconds = Math.Max(0f, waiting.approveAt - clock.UnixSeconds);
        queue?.PostAfter(seconds, () =>
        {
            if (asked != generation)
            {
                return;
            }

            var s = Load();
            var t = s.transactions.Find(x => x.id == waiting.id);
            if (t is null || !t.deferred)
            {
                return;
            }

            t.deferred = false;
            t.time = clock.UnixSeconds;
            Store(s);
            Deliver(t);
        });
    }

    private void Deliver(Transaction t)
    {
        var product = products.TryGetValue(t.sku, out var known) ? known
            : catalogue.TryGetValue(t.sku, out var listing) ? ProductOf(listing)
            : new StoreProduct(t.sku, t.sku, t.sku, "", 0m, "", false);
        var receipt = new PurchaseReceipt(t.id, t.sku, t.time, ReceiptSignature.Sign(signingKey, t.id, t.sku, t.time));
        listener?.OnPurchaseToProcess(product, receipt);
    }

    private Transaction Record(string sku, bool deferred)
    {
        var s = Load();
        long now = clock.UnixSeconds;
        var t = new Transaction
        {
            id = "T" + now.ToString(CultureInfo.InvariantCulture) + "-" + (++s.lastNumber).ToString(CultureInfo.InvariantCulture),
            sku = sku,
            time = now,
            deferred = deferred,
            approveAt = deferred ? now + DeferredApprovalSeconds : 0,
        };
        s.transactions.Add(t);
        Store(s);
        return t;
    }

    /// <summary>Runs the answer 0.5–2 s of game time later, if the scene that asked is still the attached one.</summary>
    private void Answer(int asked, Action answer)
    {
        float delay = random.Range(MinAnswerSeconds, MaxAnswerSeconds);
        queue?.PostAfter(delay, () =>
        {
            if (asked == generation)
            {
                answer();
            }
        });
    }

    private StoreProduct ProductOf(StoreListing listing)
    {
        decimal amount = PriceText.Amount(listing.priceMinor, listing.minorDigits);
        return new StoreProduct(listing.sku, listing.sku, listing.title, PriceText.Format(amount, listing.minorDigits, listing.currency, Culture), amount, listing.currency, true);
    }

    private State Load()
    {
        if (state is not null)
        {
            return state;
        }

        string text = storage.GetString(StorageKey, "");
        try
        {
            state = text.Length == 0 ? new State() : JsonSerializer.Deserialize<State>(text, Json) ?? new State();
        }
        catch (JsonException)
        {
            // A store that cannot read its own records starts empty rather than stop the game.
            state = new State();
        }

        state.transactions.RemoveAll(t => t is null || string.IsNullOrEmpty(t.id) || string.IsNullOrEmpty(t.sku));
        return state;
    }

    private void Store(State s)
    {
        state = s;
        storage.SetString(StorageKey, JsonSerializer.Serialize(s, Json));
        storage.Flush();
    }

    private sealed class State
    {
        public long lastNumber;
        public List<Transaction> transactions = new();
    }

    private sealed class Transaction
    {
        public string id = "";
        public string sku = "";
        public long time;
        public bool deferred;
        public long approveAt;
    }
}
