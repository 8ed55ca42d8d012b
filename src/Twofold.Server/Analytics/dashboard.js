"use strict";
// The dashboard page: asks the service for the figures of a range of days and draws each as an SVG chart,
// a table of the same numbers and a CSV download. Data only ever goes into text nodes and attributes.
(function () {
  const svgNs = "http://www.w3.org/2000/svg";
  const colours = ["#3a86ff", "#ff9f1c", "#2bc48a", "#ff5a5f", "#8d6cff"];

  // Only an undefined text is skipped, so an empty string or 0 is still written.
  function el(name, attrs, text) {
    const e = document.createElement(name);
    for (const [k, v] of Object.entries(attrs || {})) e.setAttribute(k, v);
    if (text !== undefined) e.textContent = text;
    return e;
  }

  // SVG elements need the SVG namespace; made with createElement they would be unknown HTML
  // elements and draw nothing.
  function svg(name, attrs, text) {
    const e = document.createElementNS(svgNs, name);
    for (const [k, v] of Object.entries(attrs || {})) e.setAttribute(k, String(v));
    if (text !== undefined) e.textContent = text;
    return e;
  }

  // A missing value becomes a dash while 0 stays "0", so "no data" and "none" look different. 2.5
  // becomes "2.50" and 3 stays "3".
  function fmt(v) {
    if (v === null || v === undefined) return "–";
    if (typeof v === "number" && !Number.isInteger(v)) return v.toFixed(2);
    return String(v);
  }

  // Takes a fraction, not a percentage: 0.256 becomes "25.6 %", and 0 becomes "0.0 %" rather than
  // the dash.
  function pct(v) { return v === null || v === undefined ? "–" : (v * 100).toFixed(1) + " %"; }

  // Bars for each row, one per series side by side; each bar says its series, label and value.
  function barChart(id, labels, series) {
    // Labels and values are matched by index, so each series needs one value for each label, in
    // the same order.
    const width = 640, height = 260, left = 48, bottom = 46, top = 14;
    const chart = svg("svg", { viewBox: `0 0 ${width} ${height}`, role: "img", "aria-label": id, "data-chart": id });
    // At least 1, so that a chart of zeros or without rows does not divide by zero when bar
    // heights are scaled.
    const max = Math.max(1, ...series.flatMap(s => s.values));
    const plotW = width - left - 8, plotH = height - top - bottom;
    const group = plotW / Math.max(1, labels.length);
    // The bars share 80% of a group and the rest is the gap. The plot is 584 wide, so 30 days give
    // groups of about 19.5, and two series give bars of about 7.8.
    const barW = Math.max(1, (group * 0.8) / series.length);
    // Five grid lines at quarters of the maximum: with a maximum of 200 they read 0, 50, 100, 150
    // and 200.
    for (let t = 0; t <= 4; t++) {
      const y = top + plotH - (plotH * t) / 4;
      chart.appendChild(svg("line", { x1: left, x2: width - 8, y1: y, y2: y, stroke: "#e3e5ec" }));
      chart.appendChild(svg("text", { x: left - 4, y: y + 4, "text-anchor": "end", "font-size": 10 }, fmt(Math.round((max * t) / 4))));
    }
    labels.forEach((label, i) => {
      series.forEach((s, j) => {
        const v = s.values[i];
        // SVG y grows downwards, so a bar starts at the plot's bottom minus its height. The plot
        // is 200 high: a value of 50 with a maximum of 200 gives height 50 and y 164.
        const h = (plotH * v) / max;
        const bar = svg("rect", {
          x: left + i * group + group * 0.1 + j * barW, y: top + plotH - h, width: barW, height: h,
          fill: colours[j % colours.length], "data-series": s.name, "data-label": label, "data-value": v,
        });
        // Browsers show a title child as the tooltip of its bar.
        bar.appendChild(svg("title", {}, `${s.name} ${label}: ${v}`));
        chart.appendChild(bar);
      });
      // Thins the axis to at most 12 labels: 30 days give a step of 3 and so 10 labels. The bars
      // are all still drawn.
      const every = Math.ceil(labels.length / 12);
      if (i % every === 0)
        chart.appendChild(svg("text", { x: left + i * group + group / 2, y: height - bottom + 14, "text-anchor": "middle", "font-size": 10 }, label));
    });
    series.forEach((s, j) => {
      chart.appendChild(svg("rect", { x: left + j * 130, y: height - 18, width: 10, height: 10, fill: colours[j % colours.length] }));
      chart.appendChild(svg("text", { x: left + j * 130 + 14, y: height - 9, "font-size": 11 }, s.name));
    });
    return chart;
  }

  function table(id, head, rows) {
    const t = el("table", { "data-table": id });
    const tr = el("tr");
    head.forEach(h => tr.appendChild(el("th", {}, h)));
    // appendChild returns the node just added, so the heading row goes into the thead and not into
    // the table itself.
    t.appendChild(el("thead")).appendChild(tr);
    const body = t.appendChild(el("tbody"));
    rows.forEach(r => {
      const row = el("tr");
      r.forEach(c => row.appendChild(el("td", {}, fmt(c))));
      body.appendChild(row);
    });
    return t;
  }

  // A missing value becomes an empty cell, not the dash of the table. "-5" is kept because it
  // parses as a number, while "=1+1" gets a leading apostrophe.
  function csvCell(v) {
    const s = v === null || v === undefined ? "" : String(v);
    // Quoted when it must be; a leading formula sign is defused for spreadsheets.
    const safe = /^[=+\-@]/.test(s) && isNaN(Number(s)) ? "'" + s : s;
    // Quotes inside a quoted cell are doubled: a"b becomes "a""b".
    return /[",\n]/.test(safe) ? '"' + safe.replace(/"/g, '""') + '"' : safe;
  }

  function csvButton(id, head, rows) {
    const b = el("button", { type: "button", "data-csv": id }, "CSV");
    // The text is built on each click from the raw rows, so numbers keep their full precision
    // where the table rounds to two decimals.
    b.addEventListener("click", () => {
      const text = [head, ...rows].map(r => r.map(csvCell).join(",")).join("\n") + "\n";
      const a = el("a", { href: URL.createObjectURL(new Blob([text], { type: "text/csv" })), download: id + ".csv" });
      document.body.appendChild(a);
      a.click();
      a.remove();
    });
    return b;
  }

  // The id names the section, its table and the downloaded file. Table and CSV get the same rows;
  // the chart is built by the caller, which must keep it in step with them.
  function section(id, title, note, chart, head, rows) {
    const s = el("section", { id });
    s.appendChild(el("h2", {}, title));
    if (note) s.appendChild(el("p", { class: "note" }, note));
    if (chart) s.appendChild(chart);
    s.appendChild(table(id, head, rows));
    s.appendChild(csvButton(id, head, rows));
    return s;
  }

  // Clears the page and builds every section again from one answer. The day labels come from
  // d.games and also serve the installs and submissions charts, so those lists must hold the same
  // days in the same order.
  function render(d) {
    const main = document.getElementById("sections");
    main.replaceChildren();
    const days = d.games.map(g => g.day);
    main.appendChild(section("games", "Games per day", "Lost games (EndGame events) by UTC day.",
      barChart("games", days, [{ name: "games", values: d.games.map(g => g.games) }]),
      ["day", "games"], d.games.map(g => [g.day, g.games])));
    main.appendChild(section("installs", "Installs per day", "Installs that sent events that day, and those seen for the first time.",
      barChart("installs", days, [{ name: "active", values: d.installs.map(i => i.active) }, { name: "new", values: d.installs.map(i => i.first) }]),
      ["day", "active", "new"], d.installs.map(i => [i.day, i.active, i.first])));
    // The upper bound is exclusive, so one is taken off for display: 4 to 8 reads "4–7", and 0 to
    // 1 reads just "0".
    const buckets = d.scores.buckets.map(b => b.to === b.from + 1 && b.from === 0 ? "0" : b.from + "–" + (b.to - 1));
    main.appendChild(section("scores", "Final scores", `${d.scores.count} games; median ${fmt(d.scores.median)}. Buckets by powers of two.`,
      barChart("scores", buckets, [{ name: "games", values: d.scores.buckets.map(b => b.count) }]),
      ["from", "to", "games"], d.scores.buckets.map(b => [b.from, b.to - 1, b.count])));
    // A funnel without a press count is drawn as a bar of 0, but its table cell shows a dash. The
    // rates are formatted before they reach the rows, so the CSV holds them as text such as "25.0
    // %".
    main.appendChild(section("funnels", "Video funnels", "Offer opened → no video, or video pressed → completed. The item offer logs no press: its completion rate is of the offers that had a video.",
      barChart("funnels", d.funnels.map(f => f.funnel), [
        { name: "opened", values: d.funnels.map(f => f.opened) },
        { name: "no video", values: d.funnels.map(f => f.noVideo) },
        { name: "pressed", values: d.funnels.map(f => f.pressed ?? 0) },
        { name: "completed", values: d.funnels.map(f => f.completed) }]),
      ["funnel", "opened", "no video", "pressed", "completed", "no-video rate", "press rate", "completion rate"],
      d.funnels.map(f => [f.funnel, f.opened, f.noVideo, f.pressed, f.completed, pct(f.noVideoRate), pct(f.pressedRate), pct(f.completedRate)])));
    main.appendChild(section("bigcubes", "Big cubes", "How many installs reached each value, and after how many games it first appeared (PlayTime).",
      barChart("bigcubes", d.bigCubes.map(b => String(b.value)), [{ name: "installs", values: d.bigCubes.map(b => b.installs) }]),
      ["value", "times", "installs", "median first game", "earliest game"],
      d.bigCubes.map(b => [b.value, b.events, b.installs, b.medianFirstGame, b.earliestGame])));
    // Pending submissions appear in the table and the CSV only; the chart has no series for them.
    main.appendChild(section("submissions", "Leaderboard submissions", `By day and check result; median check time ${fmt(d.medianCheckMs)} ms.`,
      barChart("submissions", days, [
        { name: "verified", values: d.submissions.map(s => s.verified) },
        { name: "rejected", values: d.submissions.map(s => s.rejected) },
        { name: "unverifiable", values: d.submissions.map(s => s.unverifiable) }]),
      ["day", "verified", "rejected", "unverifiable", "pending"],
      d.submissions.map(s => [s.day, s.verified, s.rejected, s.unverifiable, s.pending])));
  }

  // Number of the newest request. If a second load starts while the first waits, this becomes 2,
  // the first still holds 1, and its answer or error is ignored.
  let asked = 0;

  async function load() {
    // Only the latest range is shown: an earlier answer that comes late is dropped.
    const mine = ++asked;
    const status = document.getElementById("status");
    const from = document.getElementById("from").value, to = document.getElementById("to").value;
    status.textContent = "Loading…";
    try {
      const r = await fetch(`/dashboard/data?from=${encodeURIComponent(from)}&to=${encodeURIComponent(to)}`, { credentials: "same-origin" });
      // Tested before the body is parsed, so a 401 without JSON still reloads the page instead of
      // showing a parse error.
      if (r.status === 401) { location.reload(); return; }
      const body = await r.json();
      if (mine !== asked) return;
      // An error answer leaves the earlier charts in place and changes only the status line.
      if (!r.ok) { status.textContent = body.detail || ("The server answered " + r.status); return; }
      render(body);
      status.textContent = `${body.from} to ${body.to}`;
      // Set last, so the attribute changes only after the sections for that range have been drawn.
      document.body.setAttribute("data-loaded", `${body.from}/${body.to}`);
    } catch (e) {
      if (mine !== asked) return;
      status.textContent = "The figures could not be loaded: " + e.message;
    }
  }

  const params = new URLSearchParams(location.search);
  const today = new Date().toISOString().slice(0, 10);
  // 29 days back, which makes 30 dates with today included. toISOString gives UTC dates, matching
  // the UTC days of the figures.
  const monthAgo = new Date(Date.now() - 29 * 86400000).toISOString().slice(0, 10);
  // An empty parameter falls back to the default too. Both inputs must be filled before the first
  // load, which reads the range from them.
  document.getElementById("from").value = params.get("from") || monthAgo;
  document.getElementById("to").value = params.get("to") || today;
  document.getElementById("range").addEventListener("submit", e => { e.preventDefault(); load(); });
  load();
})();
