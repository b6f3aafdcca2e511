// The tournaments of the esports service, their rounds, and joining one: the game is told with
// the "tournament" request and the thirteen values the service gave for this player and round.
(function () {
  "use strict";
  // Without an adid the list still loads, with no round marked as joined, but the service refuses
  // every join.
  var P = window.platformPage, el = P.el, adid = P.query.get("adid") || "";
  // -1 means no load has finished; afterwards it is the number of tournaments, and 0 also stands
  // for a failed load.
  window.received = { tournaments: -1 };

  // Start times are in seconds and Date wants milliseconds. By the browser's clock, a start 60
  // seconds ago reads "Running" and one an hour ahead "Starts ...".
  function when(seconds) {
    var d = new Date(seconds * 1000);
    return seconds * 1000 <= Date.now() ? "Running" : "Starts " + d.toLocaleString();
  }
  // The button is disabled during the request and enabled again on failure alone. PLAY takes this
  // path too: the service returns the stored entry with a fresh currentTimestamp.
  function join(tour, round, button) {
    button.disabled = true;
    el("status").textContent = "Joining " + round.title + "...";
    P.getJson("/api/esports/join", {
      method: "POST", headers: { "Content-Type": "application/json" },
      body: JSON.stringify({ adid: adid, tourId: tour.tourId, matchId: round.matchId })
    }).then(function (e) {
      el("status").textContent = "Joined " + tour.tourName + ", " + round.title + ". Get ready!";
      // The keys differ from the service's field names, so keep their spelling. gpid must be the
      // adid used to join, because the service looks the entry up by it.
      P.send("tournament", {
        matchid: e.matchId, matchNumber: e.matchNumber, team: e.team, userId: e.userId, level: e.level, gpid: adid,
        tournamentName: e.tourName, tourId: e.tourId, currenttimeStemp: e.currentTimestamp, starttimestamp: e.startTimestamp,
        roundtime: e.roundTime, prizepool: e.prizePool, userName: e.userName
      });
    }, function (err) {
      button.disabled = false;
      el("status").textContent = "Could not join: " + err.message;
    });
  }
  function card(t) {
    var c = document.createElement("div");
    c.className = "card tour";
    var head = document.createElement("div");
    head.className = "row";
    head.appendChild(P.text("h2", t.tourName));
    head.appendChild(P.text("span", "Prize pool " + t.prizePool, "badge"));
    c.appendChild(head);
    c.appendChild(P.text("p", when(t.startTimestamp) + " · rounds of " + t.roundTime + " s", "muted"));
    (t.rounds || []).forEach(function (r) {
      var row = document.createElement("div");
      row.className = "row";
      // joined holds match ids, so "cup-highway-r2" in it marks that round alone.
      var joined = (t.joined || []).indexOf(r.matchId) >= 0;
      row.appendChild(P.text("span", r.title + (joined ? " (joined)" : "")));
      var b = P.text("button", joined ? "PLAY" : "JOIN");
      b.id = "join-" + r.matchId;
      b.onclick = function () { join(t, r, b); };
      row.appendChild(b);
      c.appendChild(row);
    });
    return c;
  }
  function load() {
    return P.getJson("/api/esports/tournaments?adid=" + encodeURIComponent(adid)).then(function (r) {
      var list = el("list");
      list.textContent = "";
      var ts = r.tournaments || [];
      if (!ts.length) list.appendChild(P.text("p", "No tournaments right now.", "empty"));
      ts.forEach(function (t) { list.appendChild(card(t)); });
      window.received.tournaments = ts.length;
    }, function (e) {
      el("list").textContent = "";
      el("list").appendChild(P.text("p", "The tournaments could not be loaded: " + e.message, "empty"));
      window.received.tournaments = 0;
    });
  }
  el("btnClose").onclick = function () { P.send("tournamentclose"); };
  // Reloading builds new cards, which brings the joined marks up to date and replaces disabled
  // buttons.
  window.reloadTournaments = load;
  load();
})();
