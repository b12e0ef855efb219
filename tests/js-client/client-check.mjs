// The official SignalR JavaScript client against a running server, as a web or mobile client would use it:
// a guest on the room hub (MessagePack) lists the rooms, creates one, and hears a message another guest relays;
// a signed-up player on the presence hub (JSON) asks how many players are online.
// Usage: node client-check.mjs http://127.0.0.1:PORT
import * as signalR from "@microsoft/signalr";
import { MessagePackHubProtocol } from "@microsoft/signalr-protocol-msgpack";

const server = new URL(process.argv[2] ?? "http://127.0.0.1:5080");
const bound = 20_000;

function within(promise, what) {
  let timer;
  const timeout = new Promise((_, reject) => { timer = setTimeout(() => reject(new Error(`no ${what} within ${bound} ms`)), bound); });
  return Promise.race([promise, timeout]).finally(() => clearTimeout(timer));
}

function check(condition, what) {
  if (!condition) throw new Error(what);
  console.log(`ok - ${what}`);
}

async function post(path, body) {
  const response = await fetch(new URL(path, server), {
    method: "POST",
    headers: body === undefined ? {} : { "content-type": "application/json" },
    body: body === undefined ? undefined : JSON.stringify(body),
  });
  const text = await response.text();
  if (!response.ok) throw new Error(`${path}: ${response.status} ${text}`);
  return JSON.parse(text);
}

function connect(path, token, protocol) {
  const builder = new signalR.HubConnectionBuilder()
    .withUrl(new URL(path, server).toString(), { accessTokenFactory: () => token, transport: signalR.HttpTransportType.WebSockets })
    .configureLogging(signalR.LogLevel.Warning);
  if (protocol) builder.withHubProtocol(protocol);
  return builder.build();
}

// MessagePack records travel as arrays, in the order of their keys.
const createRoom = (name) => [name, null, 4, true, true, null, 0, null];
const joinRoom = (name) => [name, null, 0, null];
const FINDIND_OPPONENT_TIMER = 1;
// The room hub writes its enums by name.
const OTHERS = "Others";

const connections = [];
try {
  // Two guests on the room hub.
  const host = await post("/api/account/guest");
  const guest = await post("/api/account/guest");
  check(typeof host.sessionToken === "string" && host.sessionToken.length > 0, "a guest session");

  const a = connect("/rooms", host.sessionToken, new MessagePackHubProtocol());
  const b = connect("/rooms", guest.sessionToken, new MessagePackHubProtocol());
  connections.push(a, b);
  const relayed = new Promise((resolve) => b.on("EventReceived", (sender, sequence, code, content) => resolve({ sender, sequence, code, content })));
  for (const c of [a, b]) for (const m of ["CallReceived", "PlayerEntered", "PlayerLeft", "RoomListUpdated", "MessageNumbered"]) c.on(m, () => {});
  for (const c of [a, b]) c.on("MessageRefused", (reason) => console.log(`refused: ${reason}`));
  await a.start();
  await b.start();
  check(a.state === signalR.HubConnectionState.Connected, "the room hub connected with MessagePack");

  const room = `js-${process.pid}-${Date.now() % 100000}`;
  const before = await a.invoke("JoinLobby");
  check(Array.isArray(before) && !before.some((r) => r[0] === room), "the lobby lists the rooms");
  const created = await a.invoke("CreateRoom", createRoom(room));
  check(created[0] === null && created[1][0] === room, "a room created");
  const listed = await b.invoke("JoinLobby");
  check(listed.some((r) => r[0] === room && r[1] === 1), "the new room in the list");
  const joined = await b.invoke("JoinRoom", joinRoom(room));
  check(joined[0] === null && joined[1][3].length === 2, "the second guest in the room");

  // The content is one MessagePack value: the int 7 is the single byte 0x07.
  await a.send("RaiseEvent", FINDIND_OPPONENT_TIMER, new Uint8Array([7]), OTHERS, 0);
  const event = await within(relayed, "relayed event");
  check(event.sender === created[1][1] && event.code === FINDIND_OPPONENT_TIMER && event.content[0] === 7, "the relayed event received");
  check(await a.invoke("LeaveRoom") === null, "the room left");

  // A player with an account on the presence hub.
  const tag = `${process.pid}${Date.now() % 100000}`;
  const player = await post("/api/account/register",
    { username: `js${tag}`, displayName: `Js${tag}`, email: `js${tag}@example.com`, password: "a-long-password-1" });
  // As the game connects: its name, avatar and level (the account's are shown) and this machine's identifier.
  const p = connect(`/chat?name=Js${tag}&avatarIndex=0&level=1&machineID=js-check-${tag}`, player.sessionToken);
  connections.push(p);
  const counted = new Promise((resolve) => p.on("PlayersCountFetched", resolve));
  await p.start();
  await p.invoke("FetchPlayersCount", `Js${tag}`);
  const count = await within(counted, "players count");
  check(Number.isInteger(count) && count >= 0, `the presence hub answered (${count} online)`);
  console.log("JavaScript client check passed");
} catch (e) {
  console.error(`JavaScript client check failed: ${e.stack ?? e}`);
  process.exitCode = 1;
} finally {
  await Promise.allSettled(connections.map((c) => c.stop()));
}
