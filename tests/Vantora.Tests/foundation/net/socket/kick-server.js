'use strict';

// A bare Socket.IO server for the socket layer's reconnection tests: "kick" disconnects from the server side
// (which the client library never retries), "drop" closes the transport under the socket.
const http = require('http');
const { Server } = require('socket.io');

const server = http.createServer();
const io = new Server(server);
io.of('/kick').on('connection', (socket) => {
  socket.on('kick', () => socket.disconnect(true));
  socket.on('drop', () => socket.conn.close());
  socket.on('echo', (arg) => socket.emit('echo', arg));
});
server.listen(0, '127.0.0.1', () => {
  process.stdout.write(JSON.stringify({ port: server.address().port }) + '\n');
});
process.stdin.on('end', () => process.exit(0));
process.stdin.resume();
