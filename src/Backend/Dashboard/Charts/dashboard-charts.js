// Draws the dashboard's charts with Chart.js, and the metrics page from its JSON figures.
// A chart's figures come in its element's data-chart attribute; the page's refresh script raises
// "dashboard:refreshed" on #live after it swapped the figures in, and everything is drawn again.
(() => {
  "use strict";
  // Six-digit colours, because config appends two alpha digits to them. The index wraps, so a
  // seventh series gets the first colour again.
  const palette = ["#2f6fdf", "#d9534f", "#2ca25f", "#f0ad4e", "#7b5ea7", "#17a2b8"];
  // A function rather than a value, so the width is measured anew at each use and a turned phone
  // is noticed at the next draw.
  const narrow = () => window.matchMedia("(max-width: 640px)").matches;
  const count = new Intl.NumberFormat("en-US", { maximumFractionDigits: 0 });
  const ratio = new Intl.NumberFormat("en-US", { minimumFractionDigits: 2, maximumFractionDigits: 2 });

  const formats = {
    count: v => count.format(v),
    ratio: v => ratio.format(v),
    // Takes a share from 0 to 1: 0.253 reads "25.3 %".
    percent: v => (v * 100).toFixed(1) + " %",
    // Below 10 one decimal is kept. Above that the value is rounded before it is split, so 59.6
    // becomes 60 and reads "1 min 00 s", and 125.4 reads "2 min 05 s".
    seconds: v => {
      if (v < 10) return (Math.round(v * 10) / 10) + " s";
      const s = Math.round(v);
      return s < 60 ? s + " s" : Math.floor(s / 60) + " min " + String(s % 60).padStart(2, "0") + " s";
    },
  };
  // A missing value or NaN reads as a dash, which keeps it apart from a real 0. An unknown kind
  // falls back to count.
  const format = (kind, v) => (v === null || v === undefined || Number.isNaN(v) ? "–" : (formats[kind] || formats.count)(v));

  Chart.defaults.font.family = 'system-ui, -apple-system, "Segoe UI", Roboto, sans-serif';
  Chart.defaults.font.size = 13;
  Chart.defaults.color = "#1d2433";
  // A redraw builds a new chart, so an animation would play again after each refresh.
  Chart.defaults.animation = false;

  // Builds one chart from its figures: kind "lines" or "bars" over categories (days, formats), "stacked" bars,
  // "ranking" (one horizontal bar per label, the first at the top).
  // A time axis steps by a span a reader counts in (10 s, 1 min, 5 min...) rather than by a fifth of its top value.
  function timeStep(series) {
    // Nulls are filtered out, and the leading 0 keeps the result from being -Infinity when no
    // number is left.
    const top = Math.max(0, ...series.flatMap(s => s.values.filter(v => typeof v === "number")));
    const steps = [0.1, 0.2, 0.5, 1, 2, 5, 10, 15, 30, 60, 120, 300, 600, 900, 1800, 3600, 7200, 14400];
    // Picks the smallest step that covers the top value in at most six: for 400 seconds, 60 gives
    // 6.7 and is too small, so 120 is taken. Tops above 86400 fit no listed step and use 28800.
    return steps.find(step => top / step <= 6) || 28800;
  }

  // Turns a plan into Chart.js settings. A ranking lies on its side, so the value axis becomes x,
  // the categories become y, and the tooltip has to read its number from x as well.
  function config(plan) {
    const ranking = plan.kind === "ranking";
    const line = plan.kind === "lines";
    // Lines get a faint fill colour and bars a nearly solid one. Points are drawn for up to 31
    // labels, and spanGaps joins a line across null values.
    const datasets = plan.series.map((s, i) => ({
      label: s.name,
      data: s.values,
      borderColor: palette[i % palette.length],
      backgroundColor: palette[i % palette.length] + (line ? "33" : "dd"),
      borderWidth: line ? 2 : 0,
      pointRadius: line && plan.labels.length <= 31 ? 3 : 0,
      pointHoverRadius: 5,
      tension: 0,
      spanGaps: true,
    }));
    // Counts get whole-number ticks through precision 0. The axis title is left out on narrow
    // screens, where it would take width from the plot.
    const valueAxis = {
      beginAtZero: true,
      title: { display: !!plan.axis && !narrow(), text: plan.axis },
      ticks: { callback: v => format(plan.format, v), precision: plan.format === "count" ? 0 : undefined, font: { size: 12 } },
      grid: { color: "#e6e8ee" },
    };
    if (plan.format === "percent" && plan.max1) valueAxis.max = 1;
    // Set for time values alone; for the other formats Chart.js chooses the step.
    if (plan.format === "seconds") valueAxis.ticks.stepSize = timeStep(plan.series);
    // Skipping is off for a ranking, so each bar keeps its name; day labels may be thinned out.
    const categoryAxis = {
      stacked: plan.kind === "stacked",
      grid: { display: false },
      ticks: { autoSkip: !ranking, autoSkipPadding: 16, maxRotation: 0, font: { size: 12 },
        // Written as a method because Chart.js supplies the axis as "this", which an arrow
        // function would not receive. A ranking label over 24 characters is cut to 23 plus an
        // ellipsis.
        callback(value) { const l = this.getLabelForValue(value); return ranking && l.length > 24 ? l.slice(0, 23) + "…" : l; } },
    };
    // Chart.js piles bars up when both axes are stacked; the category axis was set above.
    if (plan.kind === "stacked") valueAxis.stacked = true;
    return {
      type: line ? "line" : "bar",
      data: { labels: plan.labels, datasets },
      options: {
        responsive: true,
        maintainAspectRatio: false,
        indexAxis: ranking ? "y" : "x",
        interaction: { mode: "index", intersect: false, axis: ranking ? "y" : "x" },
        scales: ranking ? { x: valueAxis, y: categoryAxis } : { x: categoryAxis, y: valueAxis },
        plugins: {
          legend: { display: plan.series.length > 1, position: "bottom", labels: { boxWidth: 14, font: { size: 12 } } },
          title: { display: false },
          tooltip: {
            // A tap shows the values as a hover does.
            titleFont: { size: 13 },
            bodyFont: { size: 13 },
            callbacks: { label: c => (c.dataset.label ? c.dataset.label + ": " : "") + format(plan.format, c.parsed[ranking ? "x" : "y"]) },
          },
        },
      },
    };
  }

  function plotHeight(plan) {
    // Ranking height grows by 28 pixels a label within limits: 2 labels get the minimum of 160, 10
    // get 328, and from 25 on it stays at 748.
    if (plan.kind === "ranking") return Math.max(160, 48 + Math.min(plan.labels.length, 25) * 28);
    return narrow() ? 260 : 300;
  }

  // Draws a chart into a figure; the figure keeps its caption and gets a box whose height the chart fills.
  function draw(figure, plan) {
    // The box and its canvas are made on the first draw and reused later, so a redraw does not add
    // a second plot.
    let box = figure.querySelector(".plot");
    if (!box) {
      box = document.createElement("div");
      box.className = "plot";
      const canvas = document.createElement("canvas");
      canvas.setAttribute("role", "img");
      canvas.setAttribute("aria-label", plan.title || figure.dataset.title || "");
      box.appendChild(canvas);
      figure.prepend(box);
    }
    // Set on each draw, since the number of labels may have changed, and before the chart is
    // built, because the chart takes its height from this box.
    box.style.height = plotHeight(plan) + "px";
    const canvas = box.querySelector("canvas");
    // Chart.js throws when a canvas still holds a chart, so the old one has to go first.
    const old = Chart.getChart(canvas);
    if (old) old.destroy();
    return new Chart(canvas, config(plan));
  }

  function drawAll(root) {
    root.querySelectorAll("figure[data-chart]").forEach(figure => draw(figure, JSON.parse(figure.dataset.chart)));
  }

  // The view's form folds away on a phone, so the figures come first; its summary tells what is shown.
  function foldFilters() {
    // Closes the form on narrow screens and leaves it alone on wide ones. It runs once at the
    // start, so a form the reader opens later is not folded by a refresh.
    const details = document.querySelector("details.view");
    if (details && narrow()) details.open = false;
  }

  // ---- The metrics page ----

  const formatNames = { INTER: "Interstitial", RV: "Rewarded", BANNER: "Banner" };
  // Text is set through textContent, so names and messages from the figures are shown as text and
  // not read as HTML.
  const el = (tag, attrs, text) => {
    const e = document.createElement(tag);
    for (const [k, v] of Object.entries(attrs || {})) e.setAttribute(k, v);
    if (text !== undefined) e.textContent = text;
    return e;
  };
  const cell = (text, cls) => el("td", cls ? { class: cls } : {}, text);

  // Keeps the plan in data-chart, the same place the server-made figures use, so drawAll can draw
  // both kinds. The title must be in the plan before it is turned into JSON.
  function figure(id, title, plan) {
    const f = el("figure", { class: "chart", id });
    f.dataset.title = title;
    f.appendChild(el("figcaption", {}, title));
    plan.title = title;
    f.dataset.chart = JSON.stringify(plan);
    return f;
  }

  // Builds the whole metrics page in a fragment and swaps it in with one step, so the reader does
  // not see it half built.
  function renderMetrics(section, m) {
    const days = m.days || [];
    const labels = days.map(d => d.day);
    // Gives one value per day in the order of the labels, so each series lines up with the axis.
    const pick = key => days.map(d => d[key]);
    const out = document.createDocumentFragment();
    out.appendChild(el("p", { class: "note", id: "metrics-range" },
      "From " + m.firstDay + " to " + m.lastDay + " (UTC days, both included)" + filterText(m.filters) + "."));
    // A day whose DAU is 0 or missing counts as empty. The notice is added to the page; the charts
    // and tables still follow.
    if (days.length === 0 || days.every(d => !d.dau)) {
      out.appendChild(el("p", { class: "empty" }, "No players were active in these days."));
    }

    // The cards show the last day with players: today has hardly begun.
    const last = [...days].reverse().find(d => d.dau > 0) || days[days.length - 1];
    const cards = el("div", { class: "cards" });
    const card = (id, label, value) => {
      const c = el("div", { class: "card" });
      c.appendChild(el("div", { class: "value", id }, value));
      c.appendChild(el("div", { class: "label" }, label));
      cards.appendChild(c);
    };
    const sum = key => days.reduce((t, d) => t + (d[key] || 0), 0);
    // Without days there is no last day and no card. With days but no players, the cards show the
    // final day of the range.
    if (last) {
      card("card-dau", "DAU on " + last.day, format("count", last.dau));
      card("card-mau", "MAU on " + last.day, format("count", last.mau));
      card("card-stickiness", "DAU/MAU on " + last.day, format("percent", last.dauOverMau));
      card("card-new", "New players in these days", format("count", sum("newPlayers")));
      card("card-sessions", "Sessions in these days", format("count", sum("sessions")));
    }
    out.appendChild(cards);

    // The advert formats come from the first day that has such figures. The chart and the daily
    // table share this list, so both show the same formats in the same order.
    const formatKeys = Object.keys(days.find(d => d.adsShownPerDau)?.adsShownPerDau || {});
    const charts = el("div", { class: "chart-grid" });
    charts.append(
      figure("chart-active", "Active players: DAU, WAU, MAU", { kind: "lines", labels, format: "count", axis: "Players",
        series: [{ name: "DAU", values: pick("dau") }, { name: "WAU", values: pick("wau") }, { name: "MAU", values: pick("mau") }] }),
      figure("chart-stickiness", "DAU/MAU", { kind: "lines", labels, format: "percent", axis: "DAU/MAU",
        series: [{ name: "DAU/MAU", values: pick("dauOverMau") }] }),
      figure("chart-new", "New and returning players per day", { kind: "stacked", labels, format: "count", axis: "Players",
        series: [{ name: "New", values: pick("newPlayers") }, { name: "Returning", values: pick("returningPlayers") }] }),
      figure("chart-sessions", "Sessions per player per day", { kind: "lines", labels, format: "ratio", axis: "Sessions per player",
        series: [{ name: "Sessions per player", values: pick("sessionsPerPlayer") }] }),
      figure("chart-length", "Median session length and play time per player, per day", { kind: "lines", labels, format: "seconds", axis: "Time",
        series: [{ name: "Median session", values: pick("medianSessionSeconds") }, { name: "Play time per player", values: pick("playSecondsPerPlayer") }] }),
      figure("chart-adverts", "Adverts shown per DAU, by format", { kind: "lines", labels, format: "ratio", axis: "Per DAU",
        series: formatKeys.map(k => ({ name: formatNames[k] || k, values: days.map(d => d.adsShownPerDau ? d.adsShownPerDau[k] : null) })) }),
      figure("chart-rewarded", "Rewarded videos closed per DAU", { kind: "lines", labels, format: "ratio", axis: "Per DAU",
        series: [{ name: "Rewarded videos closed per DAU", values: pick("rewardedClosedPerDau") }] }));
    out.appendChild(charts);

    out.appendChild(el("h2", {}, "Retention by install day"));
    out.appendChild(retention(m.retention || []));
    out.appendChild(el("p", { class: "note" },
      "A cohort is the players whose first event fell on that UTC day. Day N is the share of them active on the Nth day after it; “–” is a day still to come."));

    out.appendChild(el("h2", {}, "Figures by day"));
    out.appendChild(daily(days, formatKeys));
    section.replaceChildren(out);
    // Must follow replaceChildren: the charts size themselves by their boxes, which have no size
    // until they are on the page.
    drawAll(section);
  }

  // Starts with a comma because it continues the range sentence: version 1.2 and OS iOS give ",
  // version 1.2, OS iOS". Without filters it is empty.
  function filterText(filters) {
    const parts = [];
    if (filters?.version) parts.push("version " + filters.version);
    if (filters?.os) parts.push("OS " + filters.os);
    if (filters?.abtest) parts.push("test group " + filters.abtest);
    return parts.length ? ", " + parts.join(", ") : "";
  }

  // Shades a cell by its share of the highest one: 0.2 with a top of 0.4 gives strength 0.5 and
  // lightness 70 %, and the top itself gets 44 %. A missing share is marked as pending instead of
  // being coloured like 0.
  function heat(td, share, top) {
    if (share === null || share === undefined) {
      td.classList.add("pending");
      return;
    }
    const strength = top > 0 ? Math.min(1, share / top) : 0;
    td.style.backgroundColor = "hsl(217, 72%, " + (96 - strength * 52).toFixed(0) + "%)";
    // White text from about 67 % lightness downwards, where dark text becomes hard to read.
    if (strength > 0.55) td.style.color = "#fff";
  }

  function retention(cohorts) {
    const box = el("div", { class: "scroll" });
    const table = el("table", { id: "retention", class: "heat" });
    const head = el("tr");
    ["Install day", "Players", "Day 1", "Day 7", "Day 30"].forEach((h, i) => head.appendChild(el("th", i ? { class: "num" } : {}, h)));
    table.appendChild(el("thead")).appendChild(head);
    const body = table.appendChild(el("tbody"));
    const keys = ["day1", "day7", "day30"];
    // One top for all three columns, so equal shares have equal colours whichever day they belong
    // to. The 0 covers an empty list.
    const top = Math.max(0, ...cohorts.flatMap(c => keys.map(k => c[k] ?? 0)));
    // Days without installs make no cohort worth a row.
    const shown = cohorts.filter(c => c.size > 0);
    for (const c of shown) {
      const tr = el("tr");
      tr.appendChild(cell(c.cohort));
      tr.appendChild(cell(format("count", c.size), "num"));
      for (const k of keys) {
        const td = cell(c[k] === null || c[k] === undefined ? "–" : format("percent", c[k]), "num");
        // Turns "day7" into "day 7", so the hint reads like "day 7: 25.0 % of 40" after the
        // install day.
        td.title = c.cohort + ", " + k.replace("day", "day ") + ": " + td.textContent + " of " + format("count", c.size);
        heat(td, c[k], top);
        tr.appendChild(td);
      }
      body.appendChild(tr);
    }
    // The notice spans the five columns of the head; a new column has to be added to the colspan
    // too.
    if (shown.length === 0) {
      const tr = el("tr");
      const td = el("td", { colspan: "5" }, "No players installed in these days.");
      tr.appendChild(td);
      body.appendChild(tr);
    }
    box.appendChild(table);
    return box;
  }

  // Builds the daily table from a reversed copy of the days, because reverse works in place and
  // the array belongs to the caller.
  function daily(days, formatKeys) {
    const box = el("div", { class: "scroll" });
    const table = el("table", { id: "metrics-days" });
    // Each entry holds a field key, a heading and a function that reads the cell's text. Head and
    // rows both run over this list, so adding an entry keeps them aligned.
    const columns = [
      ["day", "Day", d => d.day],
      ["dau", "DAU", d => format("count", d.dau)],
      ["wau", "WAU", d => format("count", d.wau)],
      ["mau", "MAU", d => format("count", d.mau)],
      ["dauOverMau", "DAU/MAU", d => format("percent", d.dauOverMau)],
      ["newPlayers", "New", d => format("count", d.newPlayers)],
      ["returningPlayers", "Returning", d => format("count", d.returningPlayers)],
      ["sessions", "Sessions", d => format("count", d.sessions)],
      ["sessionsPerPlayer", "Sessions per player", d => format("ratio", d.sessionsPerPlayer)],
      ["medianSessionSeconds", "Median session", d => format("seconds", d.medianSessionSeconds)],
      ["playSecondsPerPlayer", "Play time per player", d => format("seconds", d.playSecondsPerPlayer)],
      ...formatKeys.map(k => ["ads-" + k, (formatNames[k] || k) + " per DAU", d => format("ratio", d.adsShownPerDau?.[k])]),
      ["rewardedClosedPerDau", "Rewarded closed per DAU", d => format("ratio", d.rewardedClosedPerDau)],
    ];
    const head = el("tr");
    columns.forEach(([, h], i) => head.appendChild(el("th", i ? { class: "num" } : {}, h)));
    table.appendChild(el("thead")).appendChild(head);
    const body = table.appendChild(el("tbody"));
    // The latest day first, as the charts end with it.
    for (const d of [...days].reverse()) {
      const tr = el("tr");
      columns.forEach(([key, , value], i) => {
        const td = cell(value(d), i ? "num" : undefined);
        td.dataset.field = key;
        tr.appendChild(td);
      });
      body.appendChild(tr);
    }
    box.appendChild(table);
    return box;
  }

  // The split menus list the values seen; the one in the address stays chosen even when no longer seen.
  function fillChoices(form, choices) {
    for (const select of form.querySelectorAll("select[data-choices]")) {
      const current = select.dataset.current;
      // An empty value (no test group, say) cannot be told from "All" in the address, so it is not offered.
      const seen = (choices?.[select.dataset.choices] || []).filter(v => v !== "");
      // A chosen value that is no longer listed goes first: "0.9" with "1.0" and "1.1" seen gives
      // all three. Without it the menu would fall back to another choice.
      const values = seen.includes(current) || current === undefined ? seen : [current, ...seen];
      select.replaceChildren(el("option", { value: "" }, "All"));
      for (const v of values) {
        const o = el("option", { value: v }, v);
        if (v === current) o.selected = true;
        select.appendChild(o);
      }
      if (current === undefined) select.options[0].selected = true;
    }
  }

  // Set while a read is under way. The timer and the refresh event can both ask for figures, and a
  // call that comes during a read is dropped, not queued.
  let reading = false;
  async function loadMetrics() {
    const section = document.getElementById("metrics");
    if (!section || reading) return;
    reading = true;
    try {
      const answer = await fetch(section.dataset.source, { cache: "no-store", credentials: "same-origin" });
      // Kept as raw text, since it is compared with the text last drawn. The state is checked as
      // well, because after an error the same figures must be drawn again.
      const text = await answer.text();
      // The same figures as last time leave the page as it is, so a tooltip being read stays open.
      if (answer.ok && text === section.dataset.drawn && section.dataset.state === "drawn") return;
      let body = null;
      // An answer that is not JSON becomes null and takes the error branch below instead of ending
      // in the outer catch.
      try { body = JSON.parse(text); } catch (e) { body = null; }
      if (!answer.ok || !body) {
        // Shows the service's own error text when the body has one, otherwise a general sentence
        // with the status code.
        section.replaceChildren(el("p", { class: "error" }, (body && body.error) || "The figures could not be read (" + answer.status + ")."));
        section.dataset.state = "error";
        return;
      }
      const form = document.querySelector("form.filters");
      if (form) fillChoices(form, body.choices);
      renderMetrics(section, body);
      // Recorded after rendering, so figures whose drawing threw are not taken for drawn and the
      // next read tries them again.
      section.dataset.drawn = text;
      section.dataset.state = "drawn";
    } catch (e) {
      // The service may be restarting; the next refresh tries again.
    } finally {
      // Runs after the early returns and after a failure too; otherwise one such read would block
      // the later ones.
      reading = false;
    }
  }

  // An empty split is left out of the address, so the address only names the splits chosen.
  function tidyForm() {
    const form = document.querySelector("form.filters");
    if (!form) return;
    // A browser leaves disabled fields out of a submitted form. Fields marked data-keep-empty are
    // sent even when empty.
    form.addEventListener("submit", () => {
      for (const field of form.querySelectorAll("select, input")) {
        if (field.name && field.value === "" && !field.hasAttribute("data-keep-empty")) field.disabled = true;
      }
    });
  }

  // Folds the form, draws the figures already in the page and then starts reading the metrics,
  // without waiting for the answer.
  function start() {
    foldFilters();
    tidyForm();
    drawAll(document);
    loadMetrics();
    const live = document.getElementById("live");
    // The metrics page's own frame never changes: its figures are read again on the page's refresh beat.
    const seconds = live ? Number(live.dataset.refresh) : 0;
    // A missing, zero or unreadable refresh value counts as false here, so no timer is started.
    if (seconds && document.getElementById("metrics")) {
      // The beat is in seconds and the timer wants milliseconds. A hidden tab skips its reads
      // until it is shown again.
      setInterval(() => { if (!document.hidden) loadMetrics(); }, seconds * 1000);
    }
    if (live) {
      // The swapped-in figures have no plots yet, so they are drawn again. On pages without a
      // metrics section loadMetrics returns at once.
      live.addEventListener("dashboard:refreshed", () => {
        drawAll(live);
        loadMetrics();
      });
    }
  }

  // Lets other scripts on the page write values the same way as the charts.
  window.skyhaulCharts = { format };
  // The event does not come again once the page has been parsed, so a script that runs later has
  // to start directly.
  if (document.readyState === "loading") document.addEventListener("DOMContentLoaded", start);
  else start();
})();
