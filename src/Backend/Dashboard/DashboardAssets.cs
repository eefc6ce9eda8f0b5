/*
 * Supplies the styling and the periodic refresh as two constant strings, tied to the pages only
 * through ids, classes and data attributes in their markup. The script looks once for the element
 * with id "live" and reads its interval in seconds; a missing element, or a missing, zero or
 * non-numeric value, leaves the page static. Each turn requests the current address, so the query
 * string is kept, and compares the answer with the markup last taken. Sideways scroll positions
 * are read before the swap and restored by index after it. A failed or non-OK answer leaves the
 * shown figures alone, and the busy flag is cleared either way.
 */
namespace Skyhaul.Backend.Dashboard;

/// <summary>The dashboard's style sheet and its refresh script, served from the service itself.</summary>
internal static class DashboardAssets
{
    /// <summary>
    /// The narrow-screen block must stay last: its selectors often weigh the same as the ones
    /// above, so order decides. There an event cell with a data-field outside the :not list is
    /// hidden, so a new field stays invisible on phones until it is listed. The chart grid asks for
    /// 30rem columns but never more than the container: with a 16px root, main's 1180px cap leaves
    /// 1140px inside its padding, enough for two 480px columns and a 16px gap, not three. The zero
    /// min-width on .chart lets a card shrink below its canvas. The raw literal has no
    /// interpolation, so braces stand as written.
    /// </summary>
    public const string Style = """
        :root { --ink: #1d2433; --muted: #5b6475; --line: #e3e6ee; --accent: #2f6fdf; --bg: #f5f7fb; }
        * { box-sizing: border-box; }
        body { margin: 0; font: 15px/1.45 system-ui, -apple-system, "Segoe UI", Roboto, sans-serif; color: var(--ink); background: var(--bg); }
        header { display: flex; flex-wrap: wrap; align-items: center; gap: .5rem 1.5rem; padding: .75rem 1.25rem; background: #182035; }
        header a { color: #dfe6f5; text-decoration: none; }
        .brand { font-weight: 700; font-size: 1.05rem; color: #fff; }
        nav { display: flex; flex-wrap: wrap; gap: .25rem; }
        nav a { padding: .3rem .7rem; border-radius: .4rem; }
        nav a:hover { background: #2a3552; }
        nav a[aria-current="page"] { background: var(--accent); color: #fff; }
        main { max-width: 1180px; margin: 0 auto; padding: 1rem 1.25rem 2rem; }
        h1 { font-size: 1.5rem; margin: .5rem 0 1rem; }
        h2 { font-size: 1.15rem; margin: 1.5rem 0 .5rem; }
        .filters { display: flex; flex-wrap: wrap; align-items: flex-end; gap: .6rem 1rem; padding: .75rem 1rem; background: #fff; border: 1px solid var(--line); border-radius: .6rem; margin-bottom: 1rem; }
        .filters label { display: flex; flex-direction: column; font-size: .8rem; color: var(--muted); gap: .2rem; }
        .filters select, .filters input { font: inherit; font-size: .9rem; padding: .35rem .5rem; border: 1px solid #c9cfdb; border-radius: .4rem; background: #fff; color: var(--ink); min-width: 10rem; }
        .filters button { font: inherit; padding: .42rem 1.1rem; border: 0; border-radius: .4rem; background: var(--accent); color: #fff; cursor: pointer; }
        .cards { display: grid; grid-template-columns: repeat(auto-fit, minmax(10rem, 1fr)); gap: .75rem; margin-bottom: 1rem; }
        .card { background: #fff; border: 1px solid var(--line); border-radius: .6rem; padding: .8rem 1rem; }
        .card .value { font-size: 1.7rem; font-weight: 700; }
        .card .label { color: var(--muted); font-size: .85rem; }
        .chart { margin: 0 0 1rem; background: #fff; border: 1px solid var(--line); border-radius: .6rem; padding: .5rem; min-width: 0; }
        .chart .plot { position: relative; width: 100%; height: 300px; }
        /* A chart drawn before the page settled at its width is squeezed into its card until it is drawn again. */
        .chart .plot canvas { max-width: 100%; }
        .chart figcaption { font-size: .85rem; color: var(--muted); padding: .25rem .5rem 0; }
        .chart-grid { display: grid; grid-template-columns: repeat(auto-fit, minmax(min(30rem, 100%), 1fr)); gap: 0 1rem; }
        .chart-grid .chart figcaption { order: -1; }
        details.view { margin-bottom: 1rem; }
        details.view > summary { cursor: pointer; color: var(--muted); font-size: .9rem; padding: .3rem 0; }
        details.view[open] > summary { margin-bottom: .4rem; }
        table.heat td.num { min-width: 5rem; }
        table.heat td.pending { color: var(--muted); background: repeating-linear-gradient(45deg, #fafbfd, #fafbfd 6px, #f0f2f7 6px, #f0f2f7 12px); }
        .days-note { background: #eef3fd; border-left: 3px solid var(--accent); padding: .5rem .75rem; border-radius: .3rem; }
        .scroll { overflow-x: auto; background: #fff; border: 1px solid var(--line); border-radius: .6rem; }
        table { border-collapse: collapse; width: 100%; font-size: .9rem; }
        th, td { text-align: left; padding: .45rem .7rem; border-bottom: 1px solid var(--line); white-space: nowrap; }
        th { background: #f0f2f7; font-weight: 600; font-size: .8rem; color: var(--muted); }
        tbody tr:last-child td { border-bottom: 0; }
        table.wrap td:first-child { white-space: normal; overflow-wrap: anywhere; }
        .num { text-align: right; font-variant-numeric: tabular-nums; }
        table.events { font-size: .8rem; }
        table.events td { max-width: 16rem; overflow: hidden; text-overflow: ellipsis; }
        a { color: var(--accent); }
        .pages { display: flex; gap: 1rem; margin: .75rem 0; }
        .note, .empty, footer { color: var(--muted); font-size: .85rem; }
        .empty { background: #fff; border: 1px dashed #c9cfdb; border-radius: .6rem; padding: 1rem; }
        .error { color: #a4262c; }
        footer { max-width: 1180px; margin: 0 auto; padding: 0 1.25rem 1.5rem; }
        dl.fields { display: grid; grid-template-columns: max-content 1fr; gap: .3rem 1rem; background: #fff; border: 1px solid var(--line); border-radius: .6rem; padding: .8rem 1rem; margin: 0; }
        dl.fields dt { color: var(--muted); font-family: ui-monospace, monospace; font-size: .85rem; }
        dl.fields dd { margin: 0; overflow-wrap: anywhere; }
        dd.absent { color: var(--muted); font-style: italic; }
        pre { background: #fff; border: 1px solid var(--line); border-radius: .6rem; padding: .8rem 1rem; white-space: pre-wrap; overflow-wrap: anywhere; font-size: .85rem; }
        @media (max-width: 640px) {
          body { font-size: 14px; }
          header { padding: .6rem .75rem; }
          main { padding: .75rem; }
          .filters label, .filters select, .filters input { width: 100%; min-width: 0; }
          .filters button { width: 100%; }
          .cards { grid-template-columns: repeat(2, 1fr); }
          .chart-grid { grid-template-columns: minmax(0, 1fr); }
          .chart { padding: .4rem .25rem; }
          /* The event list reads as one card per event: every field with its name, nothing cut off at the side. */
          table.events, table.events tbody, table.events tr, table.events td { display: block; width: 100%; }
          table.events thead { display: none; }
          table.events tr { border-bottom: 2px solid var(--line); padding: .35rem 0; }
          table.events td { max-width: none; border: 0; padding: .1rem .6rem; white-space: normal; overflow-wrap: anywhere; }
          table.events td[data-field]:not([data-field=event]):not([data-field=received_at]):not([data-field=user_uid]):not([data-field=session_uid]):not([data-field=event_num_value]):not([data-field=comment]) { display: none; }
          table.events td[data-field]::before { content: attr(data-field) ": "; color: var(--muted); font-family: ui-monospace, monospace; font-size: .75rem; }
          .card .value { font-size: 1.35rem; }
          dl.fields { grid-template-columns: 1fr; }
        }
        """;

    // Fetches the page again and swaps in its figures when they changed, then tells the chart script to draw them;
    // tables keep their sideways scroll. Skips a turn while the tab is hidden or the last fetch is still out.
    public const string Script = """
        (() => {
          const live = document.getElementById("live");
          const seconds = live ? Number(live.dataset.refresh) : 0;
          if (!seconds) return;
          let busy = false;
          let last = live.innerHTML;
          async function refresh() {
            if (document.hidden || busy) return;
            busy = true;
            try {
              const answer = await fetch(location.href, { cache: "no-store", credentials: "same-origin" });
              if (!answer.ok) return;
              const next = new DOMParser().parseFromString(await answer.text(), "text/html").getElementById("live");
              // Unchanged figures are left as they are, so a tooltip being read stays open.
              if (!next || next.innerHTML === last) return;
              last = next.innerHTML;
              const scrolled = [...live.querySelectorAll(".scroll")].map(s => s.scrollLeft);
              live.replaceChildren(...next.childNodes);
              live.dispatchEvent(new Event("dashboard:refreshed"));
              live.querySelectorAll(".scroll").forEach((s, i) => { s.scrollLeft = scrolled[i] || 0; });
            } catch (e) {
              // The service may be restarting; try again next time.
            } finally {
              busy = false;
            }
          }
          setInterval(refresh, seconds * 1000);
        })();
        """;
}
