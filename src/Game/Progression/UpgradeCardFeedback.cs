using Skyhaul.Engine.Core;
using Skyhaul.Engine.UI;

namespace Skyhaul.Game.Progression;

/// <summary>
/// Answers a press on an upgrade card: a bought level makes the card pop with its new value and its price count to
/// the new one; a refused one shakes the price and says how much energy is missing, in place of the value and the next
/// level's line (the card has no free room for it beside them). Its press handler runs before the purchase, so it sees
/// the balance and numbers the purchase started from.
/// </summary>
public sealed class UpgradeCardFeedback : Behaviour
{
    public const string FullyUpgraded = "Fully upgraded";

    public int index;
    public RectTransform? card;
    public RectTransform? pricePill;
    public Text? valueText;
    public Text? priceText;
    public Text? hintText;
    public Text? reasonText;

    public float popSeconds = 0.35f;
    public float rollSeconds = 0.6f;
    public float shakeSeconds = 0.45f;
    public float reasonSeconds = 1.4f;

    private int _levelBefore = -1;
    private string _finalValue = "", _finalPrice = "";
    private double _priceBefore;
    private bool _pressed;
    private float _pop = -1f, _roll = -1f, _shake = -1f, _reason = -1f;
    private Vector3 _cardScale = Vector3.One;
    private Vector2 _pillHome;
    private float _sinceWrite;

    /// <summary>A count writes its numbers at most this often (8 a second): still a count to the eye, and few new texts to lay out.</summary>
    public float writeSeconds = 0.125f;

    /// <summary>The card's press, before the purchase: remembers where the numbers stand and answers a refusal.</summary>
    public void BeforePurchase()
    {
        if (UpgradeManager.um is not { } um || GameManager.gm is not { } gm || index >= um.upgradeLevels.Length)
        {
            return;
        }

        _levelBefore = um.upgradeLevels[index];
        _priceBefore = um.upgradePrices[index];
        _pressed = true;
        if (!(_priceBefore <= gm.totalEnergy))
        {
            Refused(_priceBefore - gm.totalEnergy);
        }
    }

    protected override void Start()
    {
        if (card is not null)
        {
            _cardScale = card.transform.localScale;
        }

        if (pricePill is not null)
        {
            _pillHome = pricePill.anchoredPosition;
        }

        reasonText?.gameObject.SetActive(false);
    }

    private void Refused(double missing)
    {
        _shake = 0f;
        if (reasonText is not null)
        {
            // An upgrade at its last level has no price ("MAX"), so no amount would buy it.
            reasonText.text = double.IsFinite(missing) ? "Need " + TextConverter.NumToText(Math.Ceiling(missing), 3) + " more" : FullyUpgraded;
            reasonText.gameObject.SetActive(true);
            ShowLines(false);
            _reason = 0f;
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_pressed && UpgradeManager.um is { } um && index < um.upgradeLevels.Length)
        {
            _pressed = false;
            if (um.upgradeLevels[index] > _levelBefore)
            {
                _pop = 0f;
                _roll = 0f;
                // The new value pops, so an earlier refusal makes way for it.
                EndRefusal();
                // The texts the upgrades wrote for the new level end the count as they are.
                _finalValue = valueText?.text ?? "";
                _finalPrice = priceText?.text ?? "";
            }
        }

        if (_pop >= 0f && card is not null)
        {
            _pop += dt;
            float u = Math.Min(1f, _pop / popSeconds);
            float s = 1f + 0.14f * MathF.Sin(u * MathF.PI) * (1f - 0.4f * u);
            card.transform.localScale = _cardScale * s;
            if (u >= 1f)
            {
                card.transform.localScale = _cardScale;
                _pop = -1f;
            }
        }

        if (_roll >= 0f)
        {
            Roll(dt);
        }

        if (_shake >= 0f && pricePill is not null)
        {
            _shake += dt;
            float u = Math.Min(1f, _shake / shakeSeconds);
            float x = MathF.Sin(u * MathF.PI * 7f) * 14f * (1f - u);
            pricePill.anchoredPosition = _pillHome + new Vector2(x, 0f);
            if (u >= 1f)
            {
                pricePill.anchoredPosition = _pillHome;
                _shake = -1f;
            }
        }

        if (_reason >= 0f && reasonText is not null)
        {
            _reason += dt;
            float u = Math.Min(1f, _reason / reasonSeconds);
            Engine.Rendering.Color c = reasonText.color;
            c.a = u < 0.7f ? 1f : 1f - (u - 0.7f) / 0.3f;
            reasonText.color = c;
            if (u >= 1f)
            {
                EndRefusal();
            }
        }
    }

    private void EndRefusal()
    {
        if (_reason < 0f)
        {
            return;
        }

        reasonText?.gameObject.SetActive(false);
        ShowLines(true);
        _reason = -1f;
    }

    private void ShowLines(bool shown)
    {
        valueText?.gameObject.SetActive(shown);
        hintText?.gameObject.SetActive(shown);
    }

    // The price counts from what it was to what the purchase made it; the texts the upgrades wrote end the count.
    private void Roll(float dt)
    {
        if (UpgradeManager.um is not { } um || valueText is null || priceText is null)
        {
            _roll = -1f;
            return;
        }

        _roll += dt;
        float u = Math.Min(1f, _roll / rollSeconds);
        float eased = 1f - (1f - u) * (1f - u);
        double priceNow = um.upgradePrices[index];
        if (u >= 1f)
        {
            valueText.text = _finalValue;
            priceText.text = _finalPrice;
            _roll = -1f;
            return;
        }

        _sinceWrite += dt;
        if (_sinceWrite < writeSeconds && _roll > dt)
        {
            return;
        }

        _sinceWrite = 0f;
        // The value moves by one level's step, which the pop already shows; the price, which jumps, counts.
        double price = _priceBefore + (priceNow - _priceBefore) * eased;
        if (double.IsFinite(price))
        {
            priceText.text = TextConverter.NumToText(Math.Abs(Math.Round(price)), 3);
        }
    }
}
