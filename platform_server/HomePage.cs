using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace RozOvudu.PlatformServer;

/// <summary>
/// A small community front page of our own, served where the game's home web view looks for it. It
/// speaks the home page's message set: it asks the game through "ravido://" addresses (initlive,
/// startlive, grantpremissionslive, confirmquit, openlandscape, openportrait, watch/live) and answers
/// the game's calls window.listDevices(payload) and window.navigateTo(where).
/// </summary>
internal static class HomePage
{
    /// <summary>
    /// The handler reads nothing from the request. The query string matters only to the script in
    /// the browser, which uses "token" to choose between the labels "signed in" and "guest".
    /// </summary>
    public static void Map(WebApplication web) =>
        web.MapGet("/community/", async ctx =>
        {
            // Headers have to be set before the body is written, because the first write starts
            // the response and they are read-only from then on. The charset named here matches the
            // UTF-8 that WriteAsync encodes the text in.
            ctx.Response.ContentType = "text/html; charset=utf-8";
            // With no-store the web view keeps no copy, so each opening fetches the page this
            // server build holds.
            ctx.Response.Headers.CacheControl = "no-store";
            // The page runs only its own script.
            ctx.Response.Headers["Content-Security-Policy"] = "default-src 'none'; script-src 'unsafe-inline'; style-src 'unsafe-inline'";
            // The page goes out as it stands, with no value filled in, so no request data can end
            // up in the markup.
            await ctx.Response.WriteAsync(Html);
        });

    private const string Html = """
<!DOCTYPE html>
<html lang="en">
<head>
<meta charset="utf-8">
<meta name="viewport" content="width=device-width, initial-scale=1">
<title>Community</title>
<style>
  * { box-sizing: border-box; }
  body { margin: 0; font: 16px/1.4 system-ui, sans-serif; background: #12151c; color: #e8ecf2; }
  header { padding: 14px 18px; background: #1d2330; display: flex; justify-content: space-between; align-items: center; }
  header h1 { margin: 0; font-size: 20px; letter-spacing: .04em; }
  #who { font-size: 13px; color: #9aa6b8; }
  main { padding: 16px 18px; }
  section { display: none; }
  section.on { display: block; }
  .card { background: #1d2330; border-radius: 10px; padding: 14px; margin-bottom: 14px; }
  h2 { margin: 0 0 10px; font-size: 17px; color: #ffb545; }
  button { font: inherit; border: 0; border-radius: 8px; padding: 10px 14px; margin: 4px 6px 4px 0; background: #ff8a1f; color: #111; font-weight: 600; cursor: pointer; }
  button.plain { background: #313a4d; color: #e8ecf2; }
  label { display: block; margin: 8px 0 3px; font-size: 13px; color: #9aa6b8; }
  input, select, textarea { width: 100%; font: inherit; padding: 8px; border-radius: 6px; border: 1px solid #394359; background: #0f1218; color: #e8ecf2; }
  #status { font-size: 13px; color: #9aa6b8; min-height: 1.4em; }
</style>
</head>
<body>
<header><h1>COMMUNITY</h1><span id="who"></span></header>
<main>
  <section id="home" class="on">
    <div class="card">
      <h2>Go live</h2>
      <p>Stream your ride to the community.</p>
      <button id="btnGoLive">GO LIVE</button>
    </div>
    <div class="card">
      <h2>Watch a stream</h2>
      <label for="streamId">Stream id</label>
      <input id="streamId" maxlength="128" autocomplete="off">
      <button id="btnWatch">WATCH</button>
    </div>
    <div class="card">
      <button class="plain" id="btnLandscape">Landscape</button>
      <button class="plain" id="btnPortrait">Portrait</button>
      <button class="plain" id="btnQuit">Back to the game</button>
    </div>
  </section>
  <section id="golive">
    <div class="card">
      <h2>Your stream</h2>
      <label for="title">Title</label>
      <input id="title" maxlength="200">
      <label for="desc">Description</label>
      <textarea id="desc" rows="2" maxlength="2000"></textarea>
      <label for="cam">Camera</label>
      <select id="cam"></select>
      <label for="mic">Microphone</label>
      <select id="mic"></select>
      <p id="refused" style="display:none"></p>
      <button id="btnStart">START</button>
      <button class="plain" id="btnGrant" style="display:none">Open settings</button>
      <button class="plain" id="btnBack">Back</button>
    </div>
  </section>
  <p id="status"></p>
</main>
<script>
(function () {
  "use strict";
  var q = new URLSearchParams(location.search);
  var el = function (id) { return document.getElementById(id); };
  el("who").textContent = q.get("token") ? "signed in" : "guest";
  // The game reads every request as an address of its scheme.
  function send(path, args) {
    var s = "ravido://" + path;
    if (args) {
      var parts = [];
      Object.keys(args).forEach(function (k) { parts.push(encodeURIComponent(k) + "=" + encodeURIComponent(args[k])); });
      s += "?" + parts.join("&");
    }
    window.sentMessages.push(s);
    location.href = s;
  }
  window.sentMessages = [];
  window.received = { devices: null, navigations: [] };
  function show(id) {
    ["home", "golive"].forEach(function (s) { el(s).className = s === id ? "on" : ""; });
  }
  function fill(select, names) {
    select.textContent = "";
    (names || []).forEach(function (n) {
      var o = document.createElement("option");
      o.value = n; o.textContent = n;
      select.appendChild(o);
    });
  }
  window.listDevices = function (payload) {
    window.received.devices = payload;
    var refused = payload && payload.error;
    el("refused").style.display = refused ? "block" : "none";
    el("refused").textContent = refused ? payload.error.message : "";
    el("btnGrant").style.display = refused ? "inline-block" : "none";
    el("btnStart").disabled = !!refused;
    fill(el("cam"), payload && payload.cameras);
    fill(el("mic"), payload && payload.microphones);
    el("status").textContent = refused ? "" : "Devices ready.";
    return "devices:" + ((payload && payload.microphones) || []).length;
  };
  window.navigateTo = function (where) {
    window.received.navigations.push(where);
    show("home");
    return "at:" + where;
  };
  el("btnGoLive").onclick = function () { show("golive"); el("status").textContent = "Checking devices..."; send("initlive"); };
  el("btnStart").onclick = function () {
    send("startlive", { name: el("title").value, desc: el("desc").value, cam: el("cam").value, mic: el("mic").value });
  };
  el("btnGrant").onclick = function () { send("grantpremissionslive"); };
  el("btnBack").onclick = function () { show("home"); };
  el("btnWatch").onclick = function () { send("watch/live", { streamId: el("streamId").value.trim() }); };
  el("btnLandscape").onclick = function () { send("openlandscape"); };
  el("btnPortrait").onclick = function () { send("openportrait"); };
  el("btnQuit").onclick = function () { send("confirmquit"); };
  window.send = send;
  // The page is laid out for a phone held upright and asks for that once it is up.
  window.addEventListener("load", function () { setTimeout(function () { send("openportrait"); }, 0); });
})();
</script>
</body>
</html>
""";
}
